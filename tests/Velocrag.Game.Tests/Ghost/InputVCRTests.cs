/*
 * Takes the input recorder through recording, saving, playback and pause on an engine without a
 * window. Axes set on the host are the live input; GetAxis answers with them or with recorded
 * values, depending on the recorder's mode. Cube builds a recorder that a child object moves, so a
 * replayed drive can be compared by position. Every Stop writes a numbered file under the data
 * folder, with the next number kept in the preferences. The host, its preferences and the folder
 * are new for each test, so the numbering starts at five every time.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Game.Online;
using Velocrag.Game.Race;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Tests.Ghost;

/// <summary>The recorder on the headless host: a test cube driven live by scripted axes, recorded, saved and replayed.</summary>
public sealed class InputVCRTests : IDisposable
{
    /// <summary>
    /// A folder of its own keeps the saved files of one test away from the others; Dispose deletes
    /// it.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("vcr").FullName;
    private readonly HeadlessHost _host;

    public InputVCRTests()
    {
        var engine = GameSetup.CreateEngine(new GameSetupOptions { InMemoryStore = true, DataDirectory = _data });
        // The host runs 60 frames a second while Cube records at 30, so two host steps make one
        // recorded frame.
        _host = new HeadlessHost(engine, 1f / 60f);
    }

    private EngineRuntime Engine => _host.Engine;

    private PrefsStore Prefs => Engine.GetService<PrefsStore>()!;

    private string SavedFile(int n) => _data + "/Resources/_InputFiles/Inputs_" + n + ".json";

    private InputVCR Cube(string name = "Cube")
    {
        var cube = new GameObject(Engine, name);
        var vcr = cube.AddComponent<InputVCR>();
        // The order counts: recorded frames list their inputs in it, and a test below reads index
        // 1 as the "_v" value.
        vcr.inputsToRecord = [new InputInfo { iN = "_h", iA = true }, new InputInfo { iN = "_v", iA = true }];
        vcr.recordingFrameRate = 30;
        new GameObject(Engine, "Mover", cube.transform).AddComponent<CubeControl>();
        return vcr;
    }

    [Fact]
    public void A_drive_recorded_and_saved_replays_the_same_path_on_a_copy()
    {
        var live = Cube();
        live.NewRecording();
        _host.SetAxis("Vertical", 1f);
        _host.RunSeconds(1f);
        _host.SetAxis("Horizontal", 0.5f);
        _host.RunSeconds(1.5f);
        _host.SetAxis("Vertical", 0f);
        _host.SetAxis("Horizontal", 0f);
        // The released axes are recorded too, and they stay at zero live, so the ghost is not
        // pushed on after its playback ends.
        _host.RunSeconds(0.6f);
        var end = live.transform.Position;
        live.Stop();

        Assert.True(File.Exists(SavedFile(5)));
        // The counter holds the next free number: file 5 was written, so it now says 6.
        Assert.Equal(6, Prefs.ReadInt(InputVCR.SavedFileCountKey));
        var rec = Recording.ParseRecording(File.ReadAllText(SavedFile(5)))!;
        Assert.Equal(30, rec.frameRate);
        // The drive lasted 1 + 1.5 + 0.6 = 3.1 s, and the length counts whole seconds only. The
        // syncs fall at 0, 1, 2 and 3 s, which makes the four below.
        Assert.Equal(3f, rec.recordingLength);
        Assert.Equal("0,0,0", rec.GetProperty(0, "p")); // the first frame always syncs
        Assert.Equal(4, rec.frames.Count(f => f.sP.Count > 0)); // then once a second

        var ghost = Cube("Ghost");
        var finished = 0;
        ghost.finishedPlayback += () => finished++;
        ghost.Play(rec, 0f);
        Assert.Equal(0f, ghost.GetAxis("Vertical")); // live input, nothing applied yet
        // 3.4 s is longer than the recorded 3.1 s, so the end of playback, its event and its save
        // all happen inside this run.
        _host.RunSeconds(3.4f);

        Assert.Equal(1, finished);
        Assert.Equal(InputVCRMode.Passthru, ghost.mode);
        // The replay is close but not exact, as the inputs were sampled at half the host's rate.
        Assert.True(Vector3.Distance(end, ghost.transform.Position) < 0.6f, ghost.transform.Position + " vs " + end);
        Assert.True(File.Exists(SavedFile(6))); // every stop saves, the end of a playback too
        var again = File.ReadAllText(SavedFile(6));
        Assert.Equal(File.ReadAllText(SavedFile(5)), again);
    }

    [Fact]
    public void Playback_applies_from_frame_one_and_pause_answers_zero()
    {
        var rec = new Recording(60);
        rec.AddInput(0, new InputInfo { iN = "_v", iA = true, aV = 0.25f });
        rec.AddInput(1, new InputInfo { iN = "_v", iA = true, aV = 0.5f });
        rec.AddInput(2, new InputInfo { iN = "_x", iA = true, aV = 0.75f });
        rec.AddInput(2, new InputInfo { iN = "_y", iA = true, aV = -0.75f });
        var vcr = Cube();
        _host.SetAxis("Horizontal", 0.3f);
        vcr.Play(rec, 0f);

        _host.Step(); // frame 0 is never applied
        Assert.Equal(0f, vcr.GetAxis("Vertical"));
        _host.Step();
        Assert.Equal(0.5f, vcr.GetAxis("Vertical"));
        Assert.Equal(0.3f, vcr.GetAxis("Horizontal")); // never recorded: live
        _host.Step();
        Assert.Equal(-0.75f, vcr.GetAxis("")); // other names share "", the last one wins
        vcr.Pause();
        Assert.Equal(0f, vcr.GetAxis("Vertical"));
        Assert.Equal(0f, vcr.GetAxis("Horizontal"));
        // Play without arguments goes on with the paused recording instead of starting one.
        vcr.Play();
        Assert.Equal(InputVCRMode.Playback, vcr.mode);
        // Frame 2 holds no "_v", so 0.5 is still the value from frame 1: an applied input lasts
        // until a later frame replaces it, and a pause does not clear it.
        Assert.Equal(0.5f, vcr.GetAxis("Vertical"));
    }

    [Fact]
    public void A_recording_without_frames_ends_at_the_first_step_past_frame_zero()
    {
        var vcr = Cube();
        vcr.Play(new Recording(60), 0f);
        _host.Step();
        Assert.Equal(InputVCRMode.Playback, vcr.mode); // frame 0 is not past the end of 0 frames
        _host.Step();
        Assert.Equal(InputVCRMode.Passthru, vcr.mode);
    }

    [Fact]
    public void A_long_frame_records_several_frames_with_the_same_values_and_syncs_are_queued_once()
    {
        var vcr = Cube();
        // The automatic position syncs are turned off, so the frames hold only the properties
        // queued by hand.
        vcr.syncRecordLocations = false;
        vcr.NewRecording();
        vcr.SyncProperty("p", "1,2,3");
        vcr.SyncProperty("p", "1,2,3");
        vcr.SyncProperty("p", "4,5,6");
        _host.SetAxis("Vertical", 0.5f);
        // One step of 0.1 s covers three recorded frames at 30 a second. All three get the same
        // axis value, but the queue is emptied into the first.
        _host.FrameTime = 0.1f;
        _host.Step();

        var rec = vcr.GetRecording()!;
        Assert.Equal(3, rec.totalFrames);
        Assert.All(rec.frames, f => Assert.Equal(0.5f, f.i[1].aV));
        Assert.Equal("4,5,6", rec.GetProperty(0, "p")); // the later "p" replaced the earlier one in the frame
        Assert.Single(rec.frames[0].sP);
        Assert.Empty(rec.frames[1].sP);
    }

    [Fact]
    public void Numbering_starts_at_five_again_after_DeleteFileCount_and_a_failed_write_keeps_the_number()
    {
        var vcr = Cube();
        vcr.NewRecording();
        _host.RunSeconds(0.5f);
        // Two stops after one recording write files 5 and 6, since Stop saves even when nothing is
        // running.
        vcr.Stop();
        vcr.Stop();
        Assert.True(File.Exists(SavedFile(6)));
        vcr.DeleteFileCount();
        Directory.CreateDirectory(SavedFile(5) + ".d");
        File.Delete(SavedFile(5));
        Directory.CreateDirectory(SavedFile(5)); // a folder in the file's place: the write fails

        vcr.Stop();

        // The number is stored only after a successful write. The counter was deleted above and is
        // still absent, so the next save would try 5 again.
        Assert.False(Prefs.Contains(InputVCR.SavedFileCountKey));
        Assert.Equal(InputVCRMode.Passthru, vcr.mode);
        Assert.Contains(Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Recording not saved to ", StringComparison.Ordinal));
    }

    [Fact]
    public void SyncPosition_outside_recording_warns_and_queues_nothing()
    {
        var vcr = Cube();
        vcr.SyncPosition();
        vcr.NewRecording();
        _host.Step();
        Assert.True(Engine.Log.Contains("Tried to record location, but VCR isn't recording"));
        // The two properties come from the automatic sync of the first frame.
        Assert.Equal(2, vcr.GetRecording()!.frames[0].sP.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_folder_player_replays_a_file_from_the_data_folder_or_spawns_nothing(bool present)
    {
        if (present)
        {
            // The player reads from InputVCR/_InputFiles, not from the Resources folder into which
            // the recorder saves.
            Directory.CreateDirectory(_data + "/InputVCR/_InputFiles");
            File.WriteAllText(_data + "/InputVCR/_InputFiles/Inputs_7.json", RecordingFormatTests.SampleText());
        }

        var player = new GameObject(Engine, "Reader").AddComponent<ReadInputVCR>();
        player.CurrentObject = Engine.Resources.Load<Velocrag.Engine.Content.Template>("myPrefabs/Car_1_Fake");
        player.FileCount = 7;
        _host.Step();

        Assert.True(Engine.Log.Contains("Okunan dosya:" + _data + "/InputVCR/_InputFiles/Inputs_7.json"));
        Assert.Equal(present, Engine.Find("Car_1_Fake(Clone)") != null);
        // Without a ghost curPlayer is null, and the fallback lets one line serve both cases.
        Assert.Equal(present ? InputVCRMode.Playback : InputVCRMode.Passthru, player.curPlayer?.mode ?? InputVCRMode.Passthru);
        if (!present)
        {
            Assert.Contains(Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Recording not read from ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_smoother_eases_toward_a_recorded_position_property_and_stands_still_outside_playback()
    {
        var vcr = Cube();
        var smoother = vcr.gameObject.AddComponent<PositionSmoother>();
        var rec = new Recording(60);
        // 120 frames last 2 s, longer than the 63 steps played below, so the smoother is still in
        // playback at the last check.
        for (var f = 0; f < 120; f++)
        {
            rec.AddProperty(f, new FrameProperty("position", "10,0,0"));
        }

        // The cube must not move before Play, since the smoother acts only during playback.
        _host.Step(5);
        Assert.Equal(Vector3.Zero, vcr.transform.Position);
        vcr.Play(rec, 0f);
        _host.Step(3);
        var early = vcr.transform.Position.X;
        _host.Step(60);

        Assert.InRange(early, 0.5f, 9f); // pulled, not snapped
        Assert.InRange(vcr.transform.Position.X, 9.5f, 10.01f);
        Assert.Equal(new Vector3(10f, 0f, 0f), smoother.targPos);
    }

    public void Dispose()
    {
        // The host goes first, because it works on the folder that is deleted next.
        _host.Dispose();
        Directory.Delete(_data, true);
    }
}
