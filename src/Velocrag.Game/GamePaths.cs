namespace Velocrag.Game;

/// <summary>The data folder (saves, logs, recordings) and the temporary cache folder (pictures to share).</summary>
public sealed record GamePaths(string DataDirectory, string CacheDirectory);
