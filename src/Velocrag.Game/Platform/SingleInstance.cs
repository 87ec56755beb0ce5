using Velocrag.Engine.Core;

namespace Velocrag.Game.Platform;

/// <summary>
/// The one live instance of a component that is kept across scene loads (the ad manager, the game services' bridge,
/// the button hook): a second one met later destroys its own object. Each keeps its instance in a thread-static
/// field of its own (one game runs one engine on one thread; tests run several engines side by side).
/// </summary>
internal static class SingleInstance
{
    /// <summary>The instance while it lives: null once it is destroyed or its engine is shut down.</summary>
    public static T? Live<T>(T? instance) where T : Behaviour =>
        instance is { IsDestroyed: false } i && !i.Engine.IsShutDown ? i : null;

    /// <summary>In <c>Awake</c>: makes <paramref name="self"/> the instance, kept across loads; false, and its object destroyed, when another one lives.</summary>
    public static bool Claim<T>(T self, ref T? instance) where T : Behaviour
    {
        if (Live(instance) != null)
        {
            self.Destroy(self.gameObject);
            return false;
        }

        instance = self;
        self.DontDestroyOnLoad(self.gameObject);
        return true;
    }

    /// <summary>In <c>OnDestroy</c>: the instance is gone when it was <paramref name="self"/>.</summary>
    public static void Release<T>(T self, ref T? instance) where T : Behaviour
    {
        if (instance == self)
        {
            instance = null;
        }
    }
}
