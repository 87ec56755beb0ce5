using Velocrag.Engine.Core;
using Velocrag.Game.Platform;

namespace Velocrag.Game.Menu;

/// <summary>Shows its object only in the App Store build.</summary>
public sealed class Platformer : Behaviour
{
    protected override void OnEnable() => gameObject.SetActive(PlatformChecker.CurrentPlatform == Platforms.AppStore);
}
