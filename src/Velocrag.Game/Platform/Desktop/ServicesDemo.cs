/*
 * Starts analytics and the game service for the demo scene, then keeps one text line in step with
 * the saved coin total and the ad cooldown. Start reads autoPress once to schedule a single press,
 * so the scene builder has to set it before then.
 */
using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Engine.UI;
using Velocrag.Game.Ads;
using Velocrag.Game.SavedState;
using Velocrag.Game.Services;

namespace Velocrag.Game.Platform.Desktop;

/// <summary>The services scene's readout (wallet, cooldown) and its optional button press for screenshots.</summary>
public sealed class ServicesDemo : Behaviour
{
#pragma warning disable IDE1006
    public Text? coins;

    public string? autoPress;
#pragma warning restore IDE1006

    /// <summary>
    /// Starting values that differ from an ordinary reading, so the first Update writes the text
    /// even at 0 coins.
    /// </summary>
    private int _shownCoins = int.MinValue;
    private int _shownTimer = int.MinValue;

    protected override void Start()
    {
        GameAnalytics.StartTracking(Engine);
        MyGameService.Init();
        if (AdManager.instance is { } ads)
        {
            // Banners follow the connectivity flag; this scene shows and hides them only by its buttons.
            ads.isConnected = static () => false;
        }

        if (!string.IsNullOrEmpty(autoPress))
        {
            Invoke(Press, 2f);
        }
    }

    protected override void Update()
    {
        var wallet = Engine.RequireService<PrefsStore>().ReadInt(PrefKeys.TotalCoin);
        // Rounds up, so 0.2 s left still shows as 1.
        var timer = (int)MathF.Ceiling(AdManager.instance?.AdTimer ?? 0f);
        if (coins != null && (wallet != _shownCoins || timer != _shownTimer))
        {
            _shownCoins = wallet;
            _shownTimer = timer;
            coins.text = "Coins " + wallet.ToString("#,0", CultureInfo.InvariantCulture) + "   ·   ad cooldown " + Math.Max(0, timer).ToString(CultureInfo.InvariantCulture) + " s";
        }
    }

    private void Press()
    {
        if (AdManager.instance is { } ads)
        {
            ads.AdTimer = 0f;
            ads.canShowAds = true;
        }

        // A name that matches no object, or an object without a Button, presses nothing.
        Find(autoPress!)?.GetComponent<Button>()?.onClick.Invoke();
    }
}
