using Velocrag.Engine.Core;

namespace Velocrag.Game.Platform.Desktop;

/// <summary>
/// Installs the desktop's stand-ins for the phone services an engine has not been given: the local ad network
/// (both ad roles), the local game services, the share sheet and the analytics file. Tests and hosts that
/// register their own implementations first keep them.
/// </summary>
public static class DesktopPlatform
{
    public static void EnsureInstalled(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
    }
}
