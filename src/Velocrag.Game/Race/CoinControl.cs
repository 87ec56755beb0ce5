using Velocrag.Engine.Core;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Race;

/// <summary>The wallet writes of the race: the amount the last award credited, and adding an amount to "TotalCoin".</summary>
public static class CoinControl
{
    /// <summary>The amount credited by the last award, so the double-coin reward can credit it once more.</summary>
    public static int TotalCoin
    {
        get => _totalCoin;
        set => _totalCoin = value;
    }

    // One game runs one engine on one thread; tests run races side by side, each on its own thread.
    [ThreadStatic]
    private static int _totalCoin;

    /// <summary>"TotalCoin" ← its current value + the amount.</summary>
    public static void SaveCoin(PrefsStore prefs, int amount) =>
        prefs.WriteInt(PrefKeys.TotalCoin, prefs.ReadInt(PrefKeys.TotalCoin) + amount);

    public static void SaveCoin(EngineRuntime engine, int amount)
    {
        var prefs = engine.GetService<PrefsStore>();
        if (prefs != null)
        {
            SaveCoin(prefs, amount);
        }
    }
}
