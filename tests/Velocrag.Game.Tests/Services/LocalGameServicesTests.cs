/*
 * Runs the desktop game services inside a simulated game world, from a request through the
 * connection delay to the stored result and the screen or toast the player sees. Requests enter
 * through MyGameService or LeaderBoardScript, the simulated clock is moved on by the host, and the
 * outcome is read back from the store and from the named objects in the scene. One test opens the
 * store directly to check recovery from an unreadable file. Stores placed in the temporary folder
 * must be closed before that folder is deleted.
 */
using Velocrag.Engine.Core;
using Velocrag.Game.Platform;
using Velocrag.Game.Platform.Desktop;
using Velocrag.Game.SavedState;
using Velocrag.Game.Services;
using Velocrag.Game.Tests.Ads;

namespace Velocrag.Game.Tests.Services;

/// <summary>The screens show texts from the run-wide language table, so these run with the other localisation tests, one at a time.</summary>
[Collection(Velocrag.Game.Tests.Menu.LocalizationCollection.Name)]
public sealed class LocalGameServicesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velocrag-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled SQLite connections keep the database file open after they are disposed, and on
        // Windows an open file would make the delete below fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void An_achievement_unlocks_after_the_connection_comes_up_shows_a_toast_and_is_remembered()
    {
        using (var world = new AdsWorld())
        {
            var services = (LocalGameServices)world.Engine.GetService<IGameServices>()!;
            // Points the services at a database in this test's own folder, so that the same file
            // can be opened again at the end.
            services.Store = new GameServicesStore(Path.Combine(_folder, GameServicesStore.FileName), world.Engine.Log);
            // The achievement is granted only if the saved state supports it, so the key must be
            // written before the request.
            world.Prefs.WriteString(PrefKeys.FirstCrash, "true");
            MyGameService.CheckAndUnlockAchievement("achievement_the_first_crash");
            // The request itself starts the connection; until that is up, the unlock is held back
            // and nothing is stored.
            Assert.Equal(GameServiceState.Connecting, services.State);
            Assert.Empty(services.Store.Unlocked());

            // Half a second beyond the delay leaves time for the connection and for the waiting
            // unlock to be carried out.
            world.Host.RunSeconds(services.connectDelay + 0.5f);
            Assert.Equal(GameServiceState.Connected, services.State);
            Assert.Contains("achievement_the_first_crash", services.Store.Unlocked().Keys);
            var toast = world.Engine.Find(GameServicesView.ToastName);
            Assert.NotNull(toast);
            Assert.Contains(Velocrag.Game.Menu.XLocalization.Get("AchFirstCrashText"), toast.GetComponentInChildren<Velocrag.Engine.UI.Text>()!.text, StringComparison.Ordinal);
            // The toast must remove itself, so the clock runs one second past its display time.
            world.Host.RunSeconds(GameServicesView.ToastSeconds + 1f);
            Assert.Null(world.Engine.Find(GameServicesView.ToastName));

            // Asking again unlocks nothing new: no second toast.
            MyGameService.CheckAndUnlockAchievement("achievement_the_first_crash");
            world.Host.Step();
            Assert.Null(world.Engine.Find(GameServicesView.ToastName));
            services.Store.Dispose();
        }

        // A second store on the same file shows that the unlock was written to disk and not just
        // held in memory.
        using var reopened = new GameServicesStore(Path.Combine(_folder, GameServicesStore.FileName), new DebugLog());
        Assert.Equal(["achievement_the_first_crash"], reopened.Unlocked().Keys);
    }

    [Fact]
    public void Set_to_stay_offline_the_services_end_disconnected_and_keep_the_unlock_waiting()
    {
        using var world = new AdsWorld();
        var services = (LocalGameServices)world.Engine.GetService<IGameServices>()!;
        // Must be set before the request below, since that request starts the connection attempt.
        services.stayOffline = true;
        // With this key the achievement's own condition is met, so the missing connection is what
        // holds the unlock back.
        world.Prefs.WriteString(PrefKeys.FirstCar, "true");
        MyGameService.CheckAndUnlockAchievement("achievement_the_first_car");
        world.Host.RunSeconds(services.connectDelay + 0.5f);
        Assert.Equal(GameServiceState.Disconnected, services.State);
        Assert.Empty(services.Store!.Unlocked());
    }

    [Fact]
    public void The_leaderboards_screen_lists_scores_best_first_with_dates()
    {
        using var world = new AdsWorld();
        var services = (LocalGameServices)world.Engine.GetService<IGameServices>()!;
        services.Connect();
        world.Host.RunSeconds(services.connectDelay + 0.5f);
        // 500 is sent twice but expected once in the list below, so equal scores on a board share
        // one entry.
        foreach (var score in (int[])[500, 9000, 120, 500])
        {
            MyGameService.ReportScoreToLeaderboard(MyGameService.EasyHighScoreBoard, score);
        }

        Assert.Equal([9000L, 500L, 120L], services.Store!.Scores(MyGameService.EasyHighScoreBoard, 10).Select(s => s.Score));
        world.Prefs.WriteInt(PrefKeys.HighestTotalCoin, 40000);
        // Sends the saved highest coin total to the rich board and opens the leaderboards screen,
        // which is where the 40,000 entry comes from.
        new GameObject(world.Engine, "Boards").AddComponent<LeaderBoardScript>().SendScoreForRich();
        world.Host.Step();
        var screen = world.Engine.Find(GameServicesView.LeaderboardsScreenName);
        Assert.NotNull(screen);
        var texts = screen.GetComponentsInChildren<Velocrag.Engine.UI.Text>().Select(t => t.text).ToList();
        // Only the first ten characters are compared, which leaves the rest of the formatted date
        // out of the check.
        var today = GameServicesView.FormatDate(DateTime.UtcNow)[..10];
        Assert.Contains("1.  40,000", texts);
        Assert.True(texts.IndexOf("1.  9,000") < texts.IndexOf("2.  500") && texts.IndexOf("2.  500") < texts.IndexOf("3.  120"));
        Assert.Contains(texts, t => t.StartsWith(today, StringComparison.Ordinal));

        // The easy board's own button sends the saved easy total and shows it.
        world.Prefs.WriteInt(PrefKeys.EasyHighScore, 321);
        var submits = screen.GetComponentsInChildren<Velocrag.Engine.UI.Button>().Where(b => b.gameObject.Name == "SubmitButton").ToArray();
        Assert.Equal(3, submits.Length);
        // The second button belongs to the easy board. The saved 321 falls between 500 and 120, so
        // it takes third place.
        submits[1].onClick.Invoke();
        world.Host.Step();
        Assert.Equal([9000L, 500L, 321L, 120L], services.Store.Scores(MyGameService.EasyHighScoreBoard, 10).Select(s => s.Score));
        // The screen is looked up again after the submit, so the check reads what is in the scene
        // now and not the object found earlier.
        var refreshed = world.Engine.Find(GameServicesView.LeaderboardsScreenName)!;
        Assert.Contains("3.  321", refreshed.GetComponentsInChildren<Velocrag.Engine.UI.Text>().Select(t => t.text));
    }

    [Fact]
    public void A_damaged_services_file_is_moved_aside_and_a_fresh_one_started()
    {
        Directory.CreateDirectory(_folder);
        var file = Path.Combine(_folder, GameServicesStore.FileName);
        // Plain text in place of a database makes the store fail when it tries to use the file.
        File.WriteAllText(file, "this is not a database, just text that happens to be long enough to have a header");
        var log = new DebugLog();
        using (var store = new GameServicesStore(file, log))
        {
            // True means the unlock was new and was accepted, so the store is usable right after
            // it has replaced the damaged file.
            Assert.True(store.Unlock("achievement_the_first_car", DateTime.UtcNow));
        }

        // The damaged content must be kept under a new name, exactly once, and not be deleted.
        Assert.Single(Directory.GetFiles(_folder, GameServicesStore.FileName + ".corrupt-*"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("moved it to", StringComparison.Ordinal));
        using var reopened = new GameServicesStore(file, log);
        Assert.Equal(["achievement_the_first_car"], reopened.Unlocked().Keys);
    }
}
