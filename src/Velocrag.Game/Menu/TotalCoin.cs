using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Engine.UI;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Menu;

/// <summary>Shows the coin wallet with "." between thousands on the text widget of its object.</summary>
public sealed class TotalCoin : Behaviour
{
    public const string Separator = ".";

    public int coins;
    public string coin = "";

    private Text? _text;
    private PrefsStore? _prefs;
    private bool _shown;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _prefs = Engine.GetService<PrefsStore>();
    }

    protected override void Update()
    {
        if (_prefs == null)
        {
            return;
        }

        var now = _prefs.ReadInt(PrefKeys.TotalCoin);
        if (_shown && now == coins)
        {
            // The text is rebuilt only when the wallet changes.
            return;
        }

        coins = now;
        coin = AddSeparatorInInt(coins, Separator);
        _shown = true;
        if (_text != null)
        {
            _text.text = coin;
        }
    }

    /// <summary>
    /// The number in decimal with <paramref name="aSeperator"/> before every third character from the right
    /// (40000 gives "40.000"). A minus sign counts as a character, so -100 gives "-.100".
    /// </summary>
    public static string AddSeparatorInInt(int tInt, string aSeperator)
    {
        var text = tInt.ToString(CultureInfo.InvariantCulture);
        for (var p = text.Length - 3; p > 0; p -= 3)
        {
            text = text.Insert(p, aSeperator);
        }

        return text;
    }
}
