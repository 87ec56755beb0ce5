/*
 * Turns a press on a numbered level button into a stored level choice and an analytics event. The
 * parameterless handlers pass their own number to GoToLevel, which asks LevelButtonRule how that
 * level behaves, checks the unlock key where the rule demands it, then writes the choice to the
 * saved preferences. No scene or panel is switched here; the choice is left under the preference
 * keys. SelectedLevel stands apart: it only reports the pressed button and neither checks nor
 * stores anything.
 */
using Velocrag.Engine.Core;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Menu;

/// <summary>The forty level buttons' own handlers and the level analytics handler.</summary>
public partial class MenuPanelController
{
    public const string FirstLevelAchievement = "achievement_the_first_level";

    /// <summary>
    /// The own handler of a level button: when the level is open (levels 1 and 21 always are; level 11 opens itself
    /// and marks the first-level milestone), hand the level over and send the level event.
    /// </summary>
    public void GoToLevel(int level)
    {
        var rule = LevelButtonRule.For(level);
        var prefs = Prefs;
        var key = PrefKeys.LevelUnlocked(level);
        // Must come before the key test below: the stored 1 lets a self-opening level pass even if
        // its rule also tests the key.
        if (rule.OpensItself)
        {
            prefs.WriteInt(key, 1);
        }

        // Only an exact 1 counts as open. A locked level returns silently, leaving the earlier
        // selection in place and sending no event.
        if (rule.TestsKey && prefs.ReadInt(key) != 1)
        {
            return;
        }

        prefs.WriteString(PrefKeys.ActivePanel, ActivePanelNormal);
        prefs.WriteInt(PrefKeys.SelectedLevel, level);
        MenuServices.SendEvent(Engine, "Levels", rule.Action, rule.Label);
        // Runs on every accepted press of such a level, not just the first, so both calls are
        // repeated.
        if (rule.OpensItself)
        {
            prefs.WriteString(PrefKeys.FirstLevelClicked, "true");
            MenuServices.CheckAchievement(Engine, FirstLevelAchievement);
        }
    }

    /// <summary>The level analytics event, labelled with the pressed button's name ("Level_7").</summary>
    public void SelectedLevel()
    {
        // With nothing selected the event is still sent, with an empty label. Despite the shared
        // name, PrefKeys.SelectedLevel is written by GoToLevel, not here.
        var selected = UiSelection.Current(Engine);
        MenuServices.SendEvent(Engine, "UI", "Level", selected?.Name ?? "");
    }

    public void GoToLevelOne() => GoToLevel(1);
    public void GoToLevel2() => GoToLevel(2);
    public void GoToLevel3() => GoToLevel(3);
    public void GoToLevel4() => GoToLevel(4);
    public void GoToLevel5() => GoToLevel(5);
    public void GoToLevel6() => GoToLevel(6);
    public void GoToLevel7() => GoToLevel(7);
    public void GoToLevel8() => GoToLevel(8);
    public void GoToLevel9() => GoToLevel(9);
    public void GoToLevel10() => GoToLevel(10);
    public void GoToLevel11() => GoToLevel(11);
    public void GoToLevel12() => GoToLevel(12);
    public void GoToLevel13() => GoToLevel(13);
    public void GoToLevel14() => GoToLevel(14);
    public void GoToLevel15() => GoToLevel(15);
    public void GoToLevel16() => GoToLevel(16);
    public void GoToLevel17() => GoToLevel(17);
    public void GoToLevel18() => GoToLevel(18);
    public void GoToLevel19() => GoToLevel(19);
    public void GoToLevel20() => GoToLevel(20);
    public void GoToLevel21() => GoToLevel(21);
    public void GoToLevel22() => GoToLevel(22);
    public void GoToLevel23() => GoToLevel(23);
    public void GoToLevel24() => GoToLevel(24);
    public void GoToLevel25() => GoToLevel(25);
    public void GoToLevel26() => GoToLevel(26);
    public void GoToLevel27() => GoToLevel(27);
    public void GoToLevel28() => GoToLevel(28);
    public void GoToLevel29() => GoToLevel(29);
    public void GoToLevel30() => GoToLevel(30);
    public void GoToLevel31() => GoToLevel(31);
    public void GoToLevel32() => GoToLevel(32);
    public void GoToLevel33() => GoToLevel(33);
    public void GoToLevel34() => GoToLevel(34);
    public void GoToLevel35() => GoToLevel(35);
    public void GoToLevel36() => GoToLevel(36);
    public void GoToLevel37() => GoToLevel(37);
    public void GoToLevel38() => GoToLevel(38);
    public void GoToLevel39() => GoToLevel(39);
    public void GoToLevel40() => GoToLevel(40);
}
