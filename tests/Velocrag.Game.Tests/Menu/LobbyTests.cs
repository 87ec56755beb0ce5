/*
 * Checks the way into an online race: paying a mode's fee, waiting for an opponent and detecting
 * the connection that lets the lobby open. The fee and matchmaking tests call the menu's handlers
 * directly and read the preferences, panels and active scene. The connection test runs a small
 * local web server, because the watchdog makes a real request whose answer raises the static
 * TEST_Connection.isConnected.
 */
using System.Net;
using System.Net.Sockets;
using Velocrag.Game.Online;
using Velocrag.Game.Platform;

namespace Velocrag.Game.Tests.Menu;

[Collection(LocalizationCollection.Name)]
public sealed class LobbyTests
{
    /// <summary>
    /// The fees are 1000, 2500 and 5000, and a wallet equal to the fee is enough: 1000 leaves 0,
    /// 999 is refused. playVideo selects mode 3 and also takes 5000, but asks only that the wallet
    /// is not negative, so 0 ends at -5000 and -1 is refused.
    /// </summary>
    [Theory]
    [InlineData("playOnlineMode1", 1000, true, "OnlineMode1", 0)]
    [InlineData("playOnlineMode1", 999, false, "", 999)]
    [InlineData("playOnlineMode2", 2500, true, "OnlineMode2", 0)]
    [InlineData("playOnlineMode3", 4999, false, "", 4999)]
    [InlineData("playOnlineMode3", 9000, true, "OnlineMode3", 4000)]
    [InlineData("playVideo", 0, true, "OnlineMode3", -5000)]
    [InlineData("playVideo", -1, false, "", -1)]
    public void A_mode_button_charges_its_fee_or_shows_the_not_enough_coins_pop_up(string handler, int wallet, bool accepted, string mode, int left)
    {
        using var menu = new MenuWorld(p => p.WriteInt("TotalCoin", wallet));
        typeof(Velocrag.Game.Menu.MenuPanelController).GetMethod(handler)!.Invoke(menu.Mpc, null);
        menu.Host.Step();
        Assert.Equal(left, menu.Prefs.ReadInt("TotalCoin"));
        Assert.Equal(mode, menu.Prefs.ReadString("SelectedOnlineMode"));
        Assert.Equal(accepted, menu.Shows("WaitingPlayersPanel"));
        Assert.Equal(!accepted, menu.Shows("MoneyPopUpPanel"));
        // A paid mode selects level 51 at once; playVideo leaves the level unset even when it is
        // accepted.
        Assert.Equal(accepted && handler != "playVideo" ? 51 : 0, menu.Prefs.ReadInt("SelectedLevel"));
    }

    [Fact]
    public void Matchmaking_names_an_opponent_from_the_list_and_loads_the_online_race_after_about_five_seconds()
    {
        using var menu = new MenuWorld();
        var names = menu.Mpc.nameChanger!.playerNames;
        menu.Mpc.playOnlineMode1();
        // The checks fall at about 1, 4.5 and 5.5 seconds after the press: still searching,
        // connecting but in the menu scene, then in the race scene. Changing one wait shifts the
        // later checks.
        menu.Wait(1f);
        Assert.StartsWith("Waiting Player.", menu.Named(NameChanger.SearchTextName).GetComponent<Engine.UI.Text>()!.text, StringComparison.Ordinal);
        Assert.Contains(menu.Prefs.ReadString("SelectedOpponent"), names);
        menu.Wait(3.5f);
        Assert.Equal("Connecting..", menu.Named(NameChanger.SearchTextName).GetComponent<Engine.UI.Text>()!.text);
        Assert.Equal("UI", menu.Engine.Scenes.ActiveScene.Name);
        menu.Wait(1f);
        Assert.Equal("SpecialScene", menu.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(51, menu.Prefs.ReadInt("SelectedLevel"));
    }

    [Fact]
    public void The_watchdog_raises_the_flag_when_its_page_answers_and_the_online_button_then_opens_the_lobby()
    {
        var listener = new HttpListener();
        // Port 0 lets the system pick a free port, which HttpListener needs to know in advance for
        // its prefix. The probe must stop before the listener starts, or the port would still be
        // taken.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var address = "http://127.0.0.1:" + ((IPEndPoint)probe.LocalEndpoint).Port + "/";
        probe.Stop();
        listener.Prefixes.Add(address);
        listener.Start();
        // Answers each request with an empty 200 on a background thread. GetContext blocks, so
        // stopping the listener ends the loop by an exception, which the catch swallows as the
        // normal way out.
        _ = Task.Run(() =>
        {
            try
            {
                while (listener.IsListening)
                {
                    var c = listener.GetContext();
                    c.Response.StatusCode = 200;
                    c.Response.Close();
                }
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
            }
        });
        try
        {
            TEST_Connection.isConnected = false;
            // The listener's address is given to the watchdog probe alone; the page probe gets a
            // different one.
            using var menu = new MenuWorld(p => p.WriteString("NickName", "Ada"),
                setup: e => e.SetService(new GameSettings { PageProbeUrl = "http://127.0.0.1:9/", WatchdogProbeUrl = address }));
            // The request completes in real time, in the background: step frames until its answer is taken.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // The limit is 20 seconds of real time, since game time says nothing about the
            // request. The short sleep leaves the background work room to finish between frames.
            while (!TEST_Connection.isConnected && watch.Elapsed < TimeSpan.FromSeconds(20))
            {
                menu.Host.Step();
                Thread.Sleep(5);
            }

            Assert.True(TEST_Connection.isConnected);
            menu.Prefs.WriteString("SelectedCar", "Car_1");
            menu.Click("MainOnlineMode");
            menu.Wait(1.1f);
            Assert.True(menu.Shows("OnlineMode"));
            Assert.False(menu.Shows("MainMenu"));
            Assert.Equal("Ada", menu.Named("PlayerNick").GetComponent<Engine.UI.Text>()!.text);
        }
        finally
        {
            listener.Stop();
            listener.Close();
            // The flag is static, so it is lowered again to keep later tests from starting as if
            // online.
            TEST_Connection.isConnected = false;
        }
    }
}
