/*
 * Builds the level choice as widget trees under the canvas root and leaves references to the
 * panels in the menu controller. BuildRaceMode makes the chooser, then the four group panels
 * through GroupPanel and LevelButton, and last the cards that open those panels. Levels run from 1
 * to 40 in tens, and a group's first level number drives the button names, positions and sprites
 * as well as the star total on its card. The fields _root, _mpc and _engine must be set before
 * BuildRaceMode is called.
 */
using System.Globalization;
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;
using Velocrag.Game.Menu;

namespace Velocrag.Game.Scenes;

/// <summary>The race mode: the group chooser and the four group panels of ten level buttons each.</summary>
public sealed partial class MenuSceneBuilder
{
    private const float LevelButtonSize = 150f;

    private void BuildRaceMode()
    {
        var race = UiFactory.CreateStretched(_root, "RaceMode").gameObject;
        _mpc.raceMode = race;
        race.AddComponent<LevelUnlocker>();
        var r = race.transform;

        var chooser = UiFactory.CreateRect(r, "LevelPanel", Anchor.Center, new Vector2(0f, 30f), new Vector2(1180f, 520f)).gameObject;
        _mpc.levelPanel = chooser;
        Label(chooser.transform, "Title", Anchor.Top, new Vector2(0f, 0f), new Vector2(900f, 60f), "MenuChooseGroupText", 40, TextAlignment.MiddleCenter, MenuLook.Ink, true).outline = true;

        // The last argument is the group's first level. GroupCard works out the same number from
        // its index as 1 + index * 10, so the two must be kept in step: the 31 here belongs to
        // index 3.
        _mpc.normalPanel = GroupPanel(r, "NormalPanel", "MenuGroupNormalTitle", 1);
        _mpc.easyPanel = GroupPanel(r, "EasyPanel", "MenuGroupEasyTitle", 11);
        _mpc.newNormalPanel = GroupPanel(r, "NewNormalPanel", "MenuGroupNewNormalTitle", 21);
        _mpc.impossiblePanel = GroupPanel(r, "ImpossiblePanel", "MenuGroupImpossibleTitle", 31);

        // The panel fields are read now, when the card is made, and not on the click. The
        // GroupPanel calls therefore have to come first, or the cards would be given null.
        GroupCard(chooser.transform, "NormalPanelButton", 0, "MenuGroupNormalTitle", "1 – 10", "Ui/NewLevel/NormalLevelIn", _mpc.normalPanel);
        GroupCard(chooser.transform, "EasyPanelButton", 1, "MenuGroupEasyTitle", "11 – 20", "Ui/NewLevel/EasyLevelIn", _mpc.easyPanel);
        GroupCard(chooser.transform, "NewNormalPanelButton", 2, "MenuGroupNewNormalTitle", "21 – 30", "Ui/NewLevel/NormalLevelIn", _mpc.newNormalPanel);
        GroupCard(chooser.transform, "ImpossiblePanelButton", 3, "MenuGroupImpossibleTitle", "31 – 40", "Ui/NewLevel/NormalLevelIn", _mpc.impossiblePanel);

        var video = IconTextButton(chooser.transform, "Win5000Button", Anchor.Bottom, new Vector2(0f, 0f), new Vector2(440f, 76f), "Ui/ButtonSuccess", "Ui/Icons/Video", "MenuWin5000Text");
        video.Tag = "RVButton"; // a rewarded video: the click hook asks for no interstitial on it
        var ads = video.gameObject.AddComponent<LevelAds>();
        video.onClick.AddListener(ads.ReklamA);
    }

    private void GroupCard(Transform parent, string name, int index, string titleKey, string range, string sprite, GameObject group)
    {
        // Cards are 276 wide on a step of 296, which leaves 20 between them. Index 3 starts at 896
        // and ends at 1172, inside the chooser's 1180.
        var card = UiFactory.CreateButton(parent, name, Anchor.TopLeft, new Vector2(index * 296f + 8f, 84f), new Vector2(276f, 330f), "Ui/PanelDark", null);
        var c = card.transform;
        UiFactory.CreateImage(c, "Badge", Anchor.Top, new Vector2(0f, 30f), new Vector2(132f, 132f), sprite).preserveAspect = true;
        // Only the part before the first space goes on the badge, so "11 – 20" gives "11". A range
        // written without spaces would be shown whole.
        var digits = UiFactory.CreateText(c, "Range", Anchor.Top, new Vector2(0f, 62f), new Vector2(132f, 64f), range.Split(' ')[0], 44, TextAlignment.MiddleCenter, MenuLook.Ink, bold: true);
        digits.shadow = true;
        Label(c, "Title", Anchor.Top, new Vector2(0f, 182f), new Vector2(250f, 44f), titleKey, 28, TextAlignment.MiddleCenter, MenuLook.Ink, true).wrap = false;
        UiFactory.CreateText(c, "Levels", Anchor.Top, new Vector2(0f, 228f), new Vector2(250f, 34f), range, 24, TextAlignment.MiddleCenter, MenuLook.Accent, bold: true);

        // The stars earned in the group, out of three per level.
        var first = 1 + index * 10;
        var stars = 0;
        var prefs = _engine.RequireService<SavedState.PrefsStore>();
        for (var n = first; n < first + 10; n++)
        {
            // A level counts for 0 to 3 whatever number is stored, which keeps the sum within the
            // 30 printed beside it. The sum is taken once, while the menu is being built.
            stars += Math.Clamp(prefs.ReadInt(SavedState.PrefKeys.LevelStar(n)), 0, 3);
        }

        UiFactory.CreateImage(c, "StarIcon", Anchor.Top, new Vector2(-42f, 274f), new Vector2(30f, 30f), "Ui/Star").preserveAspect = true;
        UiFactory.CreateText(c, "StarCount", Anchor.Top, new Vector2(18f, 272f), new Vector2(90f, 34f),
            stars.ToString(CultureInfo.InvariantCulture) + " / 30", 22, TextAlignment.MiddleLeft, MenuLook.Ink, bold: true);
        card.onClick.AddListener(() => _mpc.OpenLevelGroup(group));
    }

    /// <summary>
    /// Makes one group's panel with ten buttons, five to a row, numbered upward from first, and
    /// returns it for the controller's field.
    /// </summary>
    private GameObject GroupPanel(Transform parent, string name, string titleKey, int first)
    {
        var panel = UiFactory.CreateRect(parent, name, Anchor.Center, new Vector2(0f, 40f), new Vector2(1000f, 520f)).gameObject;
        var p = panel.transform;
        UiFactory.CreateImage(p, "Backing", Anchor.TopLeft, new Vector2(-10f, 66f), new Vector2(1020f, 446f), "Ui/PanelDark").color = new Color(1f, 1f, 1f, 0.85f);
        Label(p, "Title", Anchor.Top, Vector2.Zero, new Vector2(900f, 60f), titleKey, 40, TextAlignment.MiddleCenter, MenuLook.Ink, true).outline = true;
        for (var i = 0; i < 10; i++)
        {
            var n = first + i;
            var column = i % 5;
            var row = i / 5;
            // With first = 11 and i = 6 this is level 17 in column 1, row 1, at (225, 300). Five
            // cells of 200 fill the panel's 1000, and the 25 centres a 150-wide button in its
            // cell.
            LevelButton(p, n, new Vector2(column * 200f + 25f, 90f + row * 210f));
        }

        return panel;
    }

    /// <summary>
    /// Object names carry the level number in invariant digits (Level_17, 17_2_Star, 17_Lock), so
    /// they are the same under every culture and can be looked up by name.
    /// </summary>
    private void LevelButton(Transform parent, int n, Vector2 position)
    {
        var number = n.ToString(CultureInfo.InvariantCulture);
        // The opening level of each group gets no lock object at all, so a lookup of 11_Lock has
        // to expect nothing.
        var first = n is 1 or 11 or 21 or 31;
        // Only levels 11 to 20 take the easy sprite; the other three groups share the normal one.
        var sprite = n is >= 11 and <= 20 ? LevelUnlocker.EasyLevelIn : LevelUnlocker.NormalLevelIn;
        var button = UiFactory.CreateButton(parent, "Level_" + number, Anchor.TopLeft, position, new Vector2(LevelButtonSize, LevelButtonSize), sprite, null);
        ((Image)button.targetGraphic!).preserveAspect = true;
        var ads = button.gameObject.AddComponent<LevelAds>();
        // The lambda captures this call's own n, so each button keeps its level number after the
        // loop in GroupPanel has moved on.
        button.onClick.AddListener(() => _mpc.GoToLevel(n));
        button.onClick.AddListener(_mpc.SelectedLevel);
        button.onClick.AddListener(ads.StartAppVideo);

        var label = UiFactory.CreateText(button.transform, "Number", Anchor.Center, new Vector2(0f, -8f), new Vector2(120f, 70f), number, 52,
            TextAlignment.MiddleCenter, MenuLook.Ink, bold: true);
        label.shadow = true;
        // The number lies over the button, so it is kept out of pointer hits and leaves them to
        // the button.
        label.raycastTarget = false;

        for (var k = 1; k <= 3; k++)
        {
            // Positions grow downward, so subtracting the lift raises the middle star by 8: the
            // three stand at (-42, 22), (0, 14) and (42, 22).
            var lift = k == 2 ? 8f : 0f;
            var star = UiFactory.CreateImage(button.transform, number + "_" + k.ToString(CultureInfo.InvariantCulture) + "_Star", Anchor.Bottom,
                new Vector2((k - 2) * 42f, 22f - lift), new Vector2(40f, 40f), "Ui/NewLevel/BigStarActive");
            star.preserveAspect = true;
            // Stars start hidden; the stored result of the level is not read here.
            star.enabled = false;
        }

        if (!first)
        {
            var lockBadge = UiFactory.CreateImage(button.transform, number + "_Lock", Anchor.TopRight, new Vector2(10f, -10f), new Vector2(56f, 56f), "Ui/NewLevel/LockBadge");
            lockBadge.preserveAspect = true;
        }
    }
}
