namespace Velocrag.Game;

/// <summary>How to set up the game's engine: where data and content live, and how tests want it.</summary>
public sealed class GameSetupOptions
{
    /// <summary>The data folder (saves, log). Null with <see cref="InMemoryStore"/> for tests that keep nothing.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The temporary cache folder (screenshots to share). Defaults to "cache" in the data folder or the temp folder.</summary>
    public string? CacheDirectory { get; init; }

    /// <summary>Content root; defaults to "Resources" beside the binaries.</summary>
    public string? ResourcesDirectory { get; init; }

    /// <summary>Keep the saved state in memory only.</summary>
    public bool InMemoryStore { get; init; }

    /// <summary>Echo the log on standard error.</summary>
    public bool ConsoleLog { get; init; }

    /// <summary>The first line of the log file for this run (version, system, command line), written before anything else.</summary>
    public string? RunHeader { get; init; }
}
