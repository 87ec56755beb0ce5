/*
 * Runs whole online races in a simulated world and watches how a ghost is spawned, driven and
 * removed. PlayClone is the spawner: it has a ghost ready when a race starts in a named mode, and
 * its Race method starts a chosen car template with a numbered recording. The tests step the
 * host's clock, then read the result panels, the coins, the log and the ghost's recorded axes. The
 * last test leaves the world out and checks the table from which a mode draws its ghost.
 */
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Online;
using Velocrag.Game.Race;
using Velocrag.Game.Race.Pieces;
using Velocrag.Game.SavedState;
using Velocrag.Game.Tests.Race;
using Velocrag.Game.Vehicle;
using Velocrag.Game.Vehicle.Drivers;
using Xunit.Abstractions;

namespace Velocrag.Game.Tests.Ghost;

/// <summary>The online race on the shipped level 51 against the shipped ghosts.</summary>
public class GhostRaceTests(ITestOutputHelper output)
{
    /// <summary>
    /// Coins start at 0, so the total after a race is the prize itself. The before callback
    /// receives the engine, and tests use it to register their own recordings as resources.
    /// </summary>
    private static RaceWorld OnlineRace(string mode, string car = "Car_7", Action<EngineRuntime>? before = null) =>
        new(null, car, online: true, selectedLevel: 51, before: before, setUp: p =>
        {
            p.WriteString(PrefKeys.SelectedOnlineMode, mode);
            p.WriteInt(PrefKeys.TotalCoin, 0);
        });

    private static PlayClone Spawner(RaceWorld race) => race.Engine.Find("PlayClone")!.GetComponent<PlayClone>()!;

    [Fact]
    public void A_player_who_stays_at_the_start_loses_to_the_ghost()
    {
        using var race = OnlineRace("OnlineMode3");
        var ghost = Spawner(race).curPlayer;
        Assert.NotNull(ghost);
        Assert.EndsWith("_Fake(Clone)", ghost.gameObject.Name, StringComparison.Ordinal);

        // Nobody drives the player's car, so only the ghost can end the race. The 200 s are a
        // limit in simulated time, and the race's errors become the failure message.
        Assert.True(race.Host.RunUntil(() => race.Shows(RaceScenes.LostPanelName), 200f), race.Errors());

        Assert.False(race.Shows("Finish"));
        Assert.Equal(0, race.Prefs.ReadInt(PrefKeys.TotalCoin));
        Assert.False(race.Hit.gameFinished);
    }

    [Fact]
    public void A_player_who_reaches_the_finish_first_wins_the_prize_and_the_ghost_finds_no_line()
    {
        using var race = OnlineRace("OnlineMode1");
        var line = race.State.activeLevel!.GetComponentInChildren<TrackLine>()!;
        // A bot following the level's track line takes over the player's controls, so the player
        // can win without scripted input.
        race.Car.GetComponent<DriveInputBase>()!.SetDriver(new BotDriver(race.Vehicle, line, 1, 0f));
        var spawner = Spawner(race);
        Assert.NotNull(spawner.curPlayer);

        Assert.True(race.Host.RunUntil(() => race.Hit.gameFinished, 200f));
        // The wait keeps the race running after the win, so the checks below also prove that the
        // ghost's late end does not bring up the lost panel.
        race.Host.RunUntil(() => spawner.curPlayer == null, 200f); // the ghost drives on until its time is up

        Assert.True(race.Shows(RaceScenes.SuccessPanelName));
        Assert.False(race.Shows(RaceScenes.LostPanelName));
        Assert.Equal(RaceRules.OnlinePrize("OnlineMode1"), race.Prefs.ReadInt(PrefKeys.TotalCoin));
    }

    [Fact]
    public void Every_shipped_recording_parses_and_drives_its_ghost_to_the_finish_of_level_51()
    {
        var failures = new List<string>();
        // Each recording gets a fresh race, disposed at the end of its pass. Failures are gathered
        // rather than asserted at once, so one run names every recording that is broken.
        foreach (var (_, car, file) in GhostTable.All)
        {
            using var race = OnlineRace("");
            var spawner = Spawner(race);
            spawner.Race("myPrefabs/Car_" + car + "_Fake", file);
            if (spawner.curPlayer == null)
            {
                // When no ghost appears, the last log entry is taken as the reason.
                failures.Add("Inputs_" + file + ": no ghost (" + race.Engine.Log.Entries[^1].Message + ")");
                continue;
            }

            var frames = race.Host.FramesRun;
            // The lost panel is the sign that the ghost crossed the line. It must come within the
            // recording's own play time plus one second, without the player's "Finish" showing.
            if (!race.Host.RunUntil(() => race.Shows(RaceScenes.LostPanelName), spawner.PlayTime + 1f) || race.Shows("Finish"))
            {
                failures.Add("Inputs_" + file + ": the ghost did not finish, it ended at " + spawner.curPlayer?.transform.Position);
            }

            // The time is frames run since the spawn times the frame length, so it is race time
            // and not the time the test took.
            output.WriteLine(FormattableString.Invariant($"Inputs_{file}: Car_{car}_Fake finished after {(race.Host.FramesRun - frames) * race.Host.FrameTime:0.0} s of {spawner.PlayTime} s"));
        }

        Assert.Empty(failures);
    }

    [Fact]
    public void The_same_recording_replays_the_same_drive()
    {
        // Each call builds its own race and samples the ghost 20 times, 1.3 s apart, over 26 s in
        // all. X and Z are folded into one number per sample, and the two runs are compared
        // without tolerance, so any source of chance in physics or playback shows up here.
        float[] Drive()
        {
            using var race = OnlineRace("");
            var spawner = Spawner(race);
            spawner.Race("myPrefabs/Car_3_Fake", 24);
            var ghost = spawner.curPlayer!.transform;
            var track = new float[20];
            for (var k = 0; k < track.Length; k++)
            {
                race.Host.RunSeconds(1.3f);
                track[k] = ghost.Position.X + 1000f * ghost.Position.Z;
            }

            return track;
        }

        Assert.Equal(Drive(), Drive());
    }

    /// <summary>
    /// The cases are a frame rate of zero, an axis value that is text, and text that is not JSON at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("{\"frameRate\":0,\"frames\":[]}")]
    [InlineData("{\"frameRate\":10,\"frames\":[{\"i\":[{\"iN\":\"_v\",\"aV\":\"full\"}]}]}")]
    [InlineData("\u0001\u0002 not a recording")]
    public void A_broken_recording_spawns_no_ghost_and_the_race_goes_on(string text)
    {
        using var race = OnlineRace("", before: e => e.Resources.AddBuiltIn("_InputFiles/Inputs_99", new TextAsset("Inputs_99", text)));
        var spawner = Spawner(race);

        spawner.Race("myPrefabs/Car_1_Fake", 99);
        spawner.Race("myPrefabs/Car_1_Fake", 98); // no such resource
        race.Host.Step();

        Assert.Null(spawner.curPlayer);
        Assert.Contains(race.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Recording:", StringComparison.Ordinal));
        Assert.True(race.Engine.Log.Contains("No ghost: no recording _InputFiles/Inputs_98"));
        // The player's car must still pick up speed, which shows that the failed spawns did not
        // stop the race.
        Assert.True(race.DriveUntil(() => race.Vehicle.speed > 5f, 10f));
    }

    /// <summary>
    /// Play time is the frame count divided by the rate with the rest dropped: 179 / 60 gives 2 s,
    /// and 59 / 60 gives 0 s, so that ghost is gone after one step.
    /// </summary>
    [Theory]
    [InlineData(179, 2f)]
    [InlineData(59, 0f)]
    public void The_ghost_plays_the_rewritten_text_and_leaves_after_the_recordings_whole_seconds(int frames, float seconds)
    {
        var rec = new Recording(60);
        for (var f = 0; f < frames; f++)
        {
            rec.AddInput(f, new InputInfo { iN = "_v", iA = true, aV = 0.12345f });
        }

        // The writer rounds to 0.123, so the longer number is put back into the text by hand. The
        // ghost still answers 0.123 below, which proves that the loaded text is parsed and written
        // again before it is played.
        using var race = OnlineRace("", before: e => e.Resources.AddBuiltIn("_InputFiles/Inputs_90", new TextAsset("Inputs_90", rec.ToString().Replace("0.123", "0.12345", StringComparison.Ordinal))));
        var spawner = Spawner(race);
        spawner.Race("myPrefabs/Car_2_Fake", 90);
        var ghost = spawner.curPlayer;
        Assert.Equal(seconds, spawner.PlayTime);
        race.Host.Step();
        if (seconds == 0f)
        {
            Assert.Null(spawner.curPlayer);
            Assert.Null(race.Engine.Find("Car_2_Fake(Clone)"));
            return;
        }

        Assert.Equal(0f, ghost!.GetRecordedAxis("Vertical")); // frame 0 is never applied
        race.Host.Step();
        Assert.Equal(0.123f, ghost.GetRecordedAxis("Vertical"));
        Assert.Equal(0f, ghost.GetRecordedAxis("Horizontal"));
        // With the two steps above this makes 117 frames, just short of the 119 needed; the four
        // after it make 121, just past. The removal is thus pinned to within a few frames.
        race.Host.Step(115); // the spawn counted one frame time already: 2 s on the play clock after 119 more frames
        Assert.NotNull(race.Engine.Find("Car_2_Fake(Clone)"));
        race.Host.Step(4);
        Assert.Null(race.Engine.Find("Car_2_Fake(Clone)"));
        Assert.Equal(InputVCRMode.Playback, ghost.mode); // removed before its recorder ran off the end
    }

    [Theory]
    [InlineData("OnlineMode1", new[] { 1, 2, 3, 4 }, new[] { 7, 8, 9, 10, 14, 17, 18, 24, 25, 27 })]
    [InlineData("OnlineMode2", new[] { 1, 2, 3, 4, 5 }, new[] { 5, 6, 13, 15, 16, 22, 26, 28, 29, 32 })]
    [InlineData("OnlineMode3", new[] { 2, 3, 4, 5, 6 }, new[] { 12, 21, 23, 30, 31, 33, 34, 35, 36, 37 })]
    public void Each_mode_draws_exactly_its_own_ghosts_and_recordings(string mode, int[] cars, int[] files)
    {
        // The fixed seed makes the draws repeatable, and 2000 of them are enough for every entry
        // of a mode to turn up.
        var random = new Random(3);
        var seenCars = new SortedSet<int>();
        var seenFiles = new SortedSet<int>();
        for (var k = 0; k < 2000; k++)
        {
            Assert.True(GhostTable.TryChoose(mode, random, out var template, out var file));
            // The car number is what remains between prefix and suffix: "myPrefabs/Car_3_Fake"
            // gives 3.
            var car = int.Parse(template["myPrefabs/Car_".Length..^"_Fake".Length], System.Globalization.CultureInfo.InvariantCulture);
            seenCars.Add(car);
            seenFiles.Add(file);
            // The sets below would not notice a recording paired with the wrong car, so each pair
            // is looked up in the table.
            Assert.Contains((car, file), GhostTable.All.Select(x => (x.Car, x.File)));
        }

        // A sorted set lists its values in ascending order, so the expected arrays must be
        // ascending too.
        Assert.Equal(cars, seenCars);
        Assert.Equal(files, seenFiles);
        // Mode names are matched with their exact letter case.
        Assert.False(GhostTable.TryChoose("onlinemode1", random, out _, out _));
        Assert.False(GhostTable.TryChoose("", random, out _, out _));
    }
}
