using Velocrag.Engine.Core;
using Velocrag.Engine.Input;

namespace Velocrag.Game.Platform.Desktop;

/// <summary>
/// The desktop stand-ins' own layers over the game: a full-screen ad, the achievements and leaderboards screens and
/// the share sheet. While one shows it answers the back key itself (Escape, Home or the pad's east button), and the
/// game's own back and pause keys leave it alone.
/// </summary>
public static class DesktopOverlays
{
    /// <summary>Whether one of the layers is on screen.</summary>
    public static bool Covers(EngineRuntime engine) =>
        engine.GetService<IBannerInterstitialAds>() is LocalAdNetwork { Showing: not null }
        || engine.GetService<IVideoAds>() is LocalAdNetwork { Showing: not null }
        || engine.GetService<IGameServices>() is LocalGameServices { View.Screen: not null }
        || engine.GetService<IShareSheet>() is DesktopShareSheet { Sheet: not null };

    /// <summary>The back key went down in this frame.</summary>
    public static bool BackPressed(InputSystem input) =>
        input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Home) || input.GetGamepadButtonDown(GamepadButton.East);
}
