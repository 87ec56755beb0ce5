using Velocrag.Engine.Core;
using Velocrag.Engine.UI;
using Velocrag.Game.Platform;

namespace Velocrag.Game.Ads;

/// <summary>
/// Makes every button click a chance for an interstitial: every frame it hooks a click listener onto the active
/// buttons it has not seen yet (never those tagged "RVButton", the rewarded-video buttons); a click asks the ad
/// manager for "ShowInterstitial" when the cooldown has run out. Lives for the whole run, like the ad manager.
/// </summary>
public sealed class ButtonActionController : Behaviour
{
    public const string RewardedVideoTag = "RVButton";

    [ThreadStatic]
    private static ButtonActionController? _instance;

    private bool _duplicate;

#pragma warning disable IDE1006
    public static ButtonActionController? instance => SingleInstance.Live(_instance);
#pragma warning restore IDE1006

    /// <summary>The button objects already hooked (the engine has no instance ids; the object itself is the key). Only grows.</summary>
    public HashSet<GameObject> HasListenerButtons { get; } = new();

    protected override void Awake() => _duplicate = !SingleInstance.Claim(this, ref _instance);

    protected override void OnDestroy() => SingleInstance.Release(this, ref _instance);

    protected override void Update()
    {
        if (!_duplicate)
        {
            SetUpButtonsInHierarchy();
        }
    }

    /// <summary>Hooks every active button not hooked yet (index loops: nothing allocated when there is nothing new).</summary>
    public void SetUpButtonsInHierarchy()
    {
        var objects = Engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy || go.IsDestroyed || go.CompareTag(RewardedVideoTag))
            {
                continue;
            }

            var components = go.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is Button { enabled: true } button && !HasListenerButtons.Contains(go))
                {
                    SetUpButton(button);
                    Debug.Log("[ButtonActionController] " + go.Name);
                }
            }
        }
    }

    /// <summary>Adds the click listener to one button.</summary>
    public void SetUpButton(Button button)
    {
        var go = button.gameObject;
        button.onClick.AddListener(() => OnButton(go));
        HasListenerButtons.Add(go);
    }

    public void OnButton(GameObject clicked) => OnButton(clicked.Name);

    /// <summary>Asks for an interstitial when the cooldown allows one; the name only tells whose click it was.</summary>
    public void OnButton(string name)
    {
        var ads = AdManager.instance;
        if (ads != null && ads.canShowAds)
        {
            ads.Initialize("ShowInterstitial");
        }
    }
}
