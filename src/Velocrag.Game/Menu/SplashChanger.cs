using Velocrag.Engine.Core;
using Velocrag.Game.Scenes;

namespace Velocrag.Game.Menu;

/// <summary>
/// The splash scene's timer: shows the game logo and loads the menu when its counter, growing by 0.6 per second of
/// game time, reaches 2.5 (about 4.17 s after the splash starts).
/// </summary>
public sealed class SplashChanger : Behaviour
{
    public const float Rate = 0.6f;
    public const float LogoFrom = 2f;
    public const float LoadAt = 2.5f;

    /// <summary>The game logo, scene object "GameLogo".</summary>
    public GameObject? secondSplash;

    public float counter;

    private bool _loading;

    protected override void Awake()
    {
        secondSplash ??= Find("GameLogo");
        secondSplash?.SetActive(true);
    }

    protected override void Update()
    {
        counter += Rate * Time.DeltaTime;
        if (counter >= LogoFrom && secondSplash != null && !secondSplash.ActiveSelf)
        {
            secondSplash.SetActive(true);
        }

        if (counter >= LoadAt && !_loading)
        {
            _loading = true;
            Scenes.LoadScene(GameScenes.Menu);
        }
    }
}
