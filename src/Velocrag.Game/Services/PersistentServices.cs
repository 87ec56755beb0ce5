using Velocrag.Engine.Core;
using Velocrag.Game.Ads;

namespace Velocrag.Game.Services;

/// <summary>
/// Creates the objects that live for the whole run: "AdManager" (the ad manager and the click hook) and
/// "GameService" (the game-services bridge). Scene builders call it; the copies a later scene creates destroy
/// themselves, so calling it in every scene is safe.
/// </summary>
public static class PersistentServices
{
    public const string AdManagerObject = "AdManager";
    public const string GameServiceObject = "GameService";

    public static void Create(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var ads = new GameObject(engine, AdManagerObject);
        ads.AddComponent<AdManager>();
        ads.AddComponent<ButtonActionController>();
        new GameObject(engine, GameServiceObject).AddComponent<MyGameService>();
    }
}
