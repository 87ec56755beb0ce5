namespace Velocrag.Game.Platform;

/// <summary>How a video ad ended, as the video network reports it.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
