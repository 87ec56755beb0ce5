namespace Velocrag.Game.Platform;

/// <summary>The store a build is made for (the build setting <c>CurrentPlatform</c>).</summary>
public enum Platforms
{
    GooglePlay = 0,
    AppStore = 1,
    WindowsPhone = 2,
    Amazon = 3,
    Steam = 4,
}
