/*
 * Polls the level name and the language each frame and rebuilds the caption when either has
 * changed, so no other code has to announce a level change. Start looks up both components; while
 * one is missing, Update does nothing.
 */
using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Engine.UI;
using Velocrag.Game.Menu;

namespace Velocrag.Game.Race;

/// <summary>The level caption over the timer ("LEVEL 7", or the online race's), kept up with next level.</summary>
public sealed class RaceLevelLabel : Behaviour
{
#pragma warning disable IDE1006
    public bool online;
#pragma warning restore IDE1006

    private Text? _text;
    private GameStateManager? _gsm;
    private string? _shownLevel;
    private string? _shownLanguage;

    protected override void Start()
    {
        _text = GetComponent<Text>();
        _gsm = Find(RaceScenes.GameStateManagerName)?.GetComponent<GameStateManager>();
    }

    protected override void Update()
    {
        if (_text == null || _gsm == null)
        {
            return;
        }

        var level = _gsm.ActiveLevelName;
        var language = XLocalization.currentLanguage;
        // Comparing references keeps the per-frame check cheap; an equal string in a new instance
        // only causes a harmless rewrite.
        if (ReferenceEquals(level, _shownLevel) && ReferenceEquals(language, _shownLanguage))
        {
            return;
        }

        _shownLevel = level;
        _shownLanguage = language;
        LevelFormat.TryParseLevelNumber(level, out var n);
        // The online caption carries no number; otherwise "7_LEVEL" gives the localized prefix
        // followed by 7.
        _text.text = online ? XLocalization.Get("RaceOnlineText") : XLocalization.Get("RaceLevelText") + n.ToString(CultureInfo.InvariantCulture);
    }
}
