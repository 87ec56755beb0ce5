using Velocrag.Game.Platform;

namespace Velocrag.Game.Menu;

/// <summary>The store the build is made for. A build setting: the host sets it from the settings at start-up.</summary>
public static class PlatformChecker
{
    public static Platforms CurrentPlatform { get; set; } = Platforms.GooglePlay;
}
