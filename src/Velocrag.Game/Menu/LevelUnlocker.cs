using Velocrag.Engine.Core;
using Velocrag.Engine.UI;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Menu;

/// <summary>
/// Dresses the level map once per menu load, from the saved keys: each level's star slots, and for every level that
/// is not first in its block of ten, the lock badge and the button's open or locked sprite. Then hides the race mode.
/// </summary>
public sealed class LevelUnlocker : Behaviour
{
    public const string NormalLevelIn = "Ui/NewLevel/NormalLevelIn";
    public const string EasyLevelIn = "Ui/NewLevel/EasyLevelIn";
    public const string PassiveLevel = "Ui/NewLevel/PassiveLevel";
    public const string BigStarPassive = "Ui/NewLevel/BigStarPassive";
    public const int LevelCount = 40;

    /// <summary>Stars per level shown, in level order (entry i is level i + 1).</summary>
    public int[] levelStars = new int[LevelCount];

    /// <summary>The race-mode panel, "RaceMode".</summary>
    public GameObject? raceMode;

    protected override void Awake()
    {
        var prefs = Engine.RequireService<PrefsStore>();
        raceMode = Find("RaceMode");
        for (var i = 0; i < levelStars.Length; i++)
        {
            var n = i + 1;
            levelStars[i] = prefs.ReadInt(PrefKeys.LevelStar(n));
            DressStars(n, levelStars[i]);
        }

        for (var n = 2; n <= LevelCount; n++)
        {
            if (n == 11 || n == 21 || n == 31)
            {
                continue;
            }

            var open = prefs.ReadInt(PrefKeys.LevelUnlocked(n)) == 1;
            Find(MenuPanelController.Invariant(n) + "_Lock")?.SetActive(!open);
            var sprite = !open ? PassiveLevel : n is >= 12 and <= 20 ? EasyLevelIn : NormalLevelIn;
            Find("Level_" + MenuPanelController.Invariant(n))?.GetComponent<Image>()?.SetSprite(sprite);
        }

        raceMode?.SetActive(false);
    }

    private void DressStars(int level, int stars)
    {
        if (stars is < 1 or > 3)
        {
            return;
        }

        for (var k = 1; k <= 3; k++)
        {
            var image = Find(MenuPanelController.Invariant(level) + "_" + MenuPanelController.Invariant(k) + "_Star")?.GetComponent<Image>();
            if (image == null)
            {
                continue;
            }

            image.enabled = true;
            var passive = stars switch
            {
                2 => k == 3,
                1 => k != 2,
                _ => false,
            };
            if (passive)
            {
                image.SetSprite(BigStarPassive);
            }
        }
    }
}
