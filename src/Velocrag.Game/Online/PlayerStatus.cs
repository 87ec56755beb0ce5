/*
 * Draws made-up player counts once when the object wakes and writes one to each mode's label,
 * connected or not. Each frame it then compares the connection flag with the state last shown, and
 * rewrites its own text only when that differs.
 */
using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Engine.UI;
using Velocrag.Game.Menu;

namespace Velocrag.Game.Online;

/// <summary>The lobby's made-up player counts per mode ("Players_1" to "Players_3") and their total on this text.</summary>
public sealed class PlayerStatus : Behaviour
{
    public int totalPlayers;
    public int[] players = new int[3];

    private Text? _text;
    /// <summary>
    /// Null until the first write; null equals neither true nor false, so the first update with a
    /// text fills it.
    /// </summary>
    private bool? _shownOnline;

    protected override void Awake()
    {
        // Next excludes its upper bound, so each count ends at 349 and the total lies between 345
        // and 1047.
        players = [Random.Shared.Next(125, 350), Random.Shared.Next(120, 350), Random.Shared.Next(100, 350)];
        totalPlayers = 0;
        for (var i = 0; i < players.Length; i++)
        {
            totalPlayers += players[i];
            var label = Find("Players_" + (i + 1).ToString(CultureInfo.InvariantCulture))?.GetComponent<Text>();
            if (label != null)
            {
                label.text = players[i].ToString(CultureInfo.InvariantCulture) + " " + XLocalization.Get("PlayerText");
            }
        }

        _text = GetComponent<Text>();
    }

    protected override void Update()
    {
        var online = TEST_Connection.isConnected;
        if (_text == null || _shownOnline == online)
        {
            return;
        }

        _shownOnline = online;
        _text.text = online ? totalPlayers.ToString(CultureInfo.InvariantCulture) + " " + XLocalization.Get("PlayerText") : XLocalization.Get("NotConnectedText");
    }
}
