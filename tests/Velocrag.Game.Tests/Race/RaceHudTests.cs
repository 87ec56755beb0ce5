/*
 * Checks what the player sees and presses during a race: readouts, heart icons, control groups,
 * pop-ups, camera views and the pause and restart inputs. Each test builds its own RaceWorld on
 * the straight fixture level, sets state directly or sends input through the host, and then steps.
 * The step matters, since the panels and the input handlers catch up with a change when a frame
 * runs. Stored settings such as the control scheme go in through setUp, before the race reads
 * them.
 */
using System.Numerics;
using Velocrag.Engine.UI;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Race;

namespace Velocrag.Game.Tests.Race;

public sealed class RaceHudTests
{
    /// <summary>
    /// The text is metres per second times 3.6 with the fraction dropped: 27.9 gives 100.44 and
    /// reads 100KM, while 0.2 gives 0.72 and reads 0KM, where rounding would show 1KM.
    /// </summary>
    [Theory]
    [InlineData(27.9f, "100KM")]
    [InlineData(0.2f, "0KM")]
    [InlineData(10f, "36KM")]
    public void Speed_readout_is_truncated_kilometres_an_hour(float metresPerSecond, string expected)
    {
        using var race = new RaceWorld(FixtureLevel.Straight(1));
        race.Water.PauseGame(); // no physics step changes the speed we set
        race.Vehicle.Rigidbody!.velocity = new Vector3(0f, 0f, metresPerSecond);
        race.Host.Step();
        Assert.Equal(expected, race.Panels.speedTxt!.text);
    }

    [Fact]
    public void Heart_icons_follow_the_hearts_left_and_the_last_one_pulses()
    {
        using var race = new RaceWorld(FixtureLevel.Straight(1));
        // Reads the sprite paths in array order, so a comparison shows which icon is lit as well
        // as how many are.
        string[] Icons() => race.Panels.levelStar.Select(i => i!.sprite!.Path).ToArray();
        var pulse = race.Panels.levelStar[0]!.GetComponent<ScalePulse>()!;
        const string on = RaceScenes.HeartLeftSprite, off = RaceScenes.HeartLostSprite;

        Assert.Equal([on, on, on], Icons());
        // Hearts go out from the end of the array, which leaves icon 0 as the last one lit and the
        // one that carries the pulse.
        race.State.maxHP = 2;
        race.Host.Step();
        Assert.Equal([on, on, off], Icons());
        Assert.False(pulse.IsPlaying);

        race.State.maxHP = 1;
        race.Host.Step();
        Assert.Equal([on, off, off], Icons());
        Assert.True(pulse.IsPlaying);

        race.Panels.PlaySameLevel();
        race.Host.Step();
        Assert.Equal([on, on, on], Icons());
        Assert.False(pulse.IsPlaying);
        // The replay may stop the pulse in the middle of a beat, so the icon's scale has to be put
        // back to one.
        Assert.Equal(Vector3.One, pulse.transform.LocalScale);

        // Three straight to one (two hearts lost in one go) leaves no stale icon lit.
        race.State.maxHP = 1;
        race.Host.Step();
        Assert.Equal([on, off, off], Icons());
    }

    [Fact]
    public void Offline_out_of_hearts_loses_the_race_at_once()
    {
        using var race = new RaceWorld(FixtureLevel.Straight(1));
        race.State.maxHP = 0;
        race.Host.Step(2);
        Assert.True(race.Shows(RaceScenes.LostPanelName));
        Assert.False(race.Shows(RaceScenes.GameInPanelName));
        // The free heart panel must stay hidden: an offline race goes straight to the lost panel.
        Assert.False(race.Panels.freeHearthPanel!.ActiveSelf);
    }

    [Fact]
    public void The_view_button_cycles_fixed_wheel_and_chase()
    {
        using var race = new RaceWorld(FixtureLevel.Straight(1));
        var cam = race.Engine.FindObjectOfType<VehicleCamera>()!;
        var button = race.Engine.FindObjectOfType<CameraChange>()!;
        var seen = new List<VehicleCameraMode>();
        // Three views make up the cycle, so the fourth press shows that it wraps round to Fixed.
        for (var i = 0; i < 4; i++)
        {
            button.ChangeCamera();
            race.Host.Step();
            seen.Add(cam.mode);
        }

        Assert.Equal([VehicleCameraMode.Fixed, VehicleCameraMode.WheelView, VehicleCameraMode.SmoothFollow, VehicleCameraMode.Fixed], seen);
    }

    [Fact]
    public void The_timer_counts_game_time_stops_while_paused_and_restarts_on_replay()
    {
        using var race = new RaceWorld(FixtureLevel.Straight(1));
        var timer = race.Panels.gp!;
        // The extra 0.05 keeps the clock clear of the two second mark, where a small rounding
        // error could still show 00:01.
        race.Wait(2.05f);
        Assert.Equal("00:02", timer.GetComponent<Text>()!.text);
        race.Water.PauseGame();
        // If the timer ran on during the pause, these three seconds would bring it to 00:05.
        race.Wait(3f);
        Assert.Equal("00:02", timer.GetComponent<Text>()!.text);
        race.Water.ResumeGame();
        race.Panels.PlaySameLevel();
        race.Host.Step();
        Assert.Equal("00:00", timer.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The four flags follow the order of the controllers array: buttons, pedals, tilt pedals,
    /// wheel. A scheme name that is not known shows the same groups as 2WayDPAD.
    /// </summary>
    [Theory]
    [InlineData("2WayDPAD", true, true, false, false)]
    [InlineData("Tilt", false, false, true, false)]
    [InlineData("SteeringWheel", false, true, false, true)]
    [InlineData("Unknown", true, true, false, false)]
    public void The_stored_scheme_shows_its_control_groups(string scheme, bool buttons, bool pedals, bool tiltPedals, bool wheel)
    {
        using var race = new RaceWorld(FixtureLevel.Straight(1), setUp: p => p.WriteString("Controller", scheme));
        Assert.Equal([buttons, pedals, tiltPedals, wheel], race.Panels.controllers.Select(c => c!.ActiveSelf).ToArray());
    }

    [Theory]
    [InlineData("pause", "PausePanel")]
    [InlineData("finish", "SuccessPanel")]
    public void On_a_pop_up_the_arrows_move_the_focus_among_its_buttons(string how, string panel)
    {
        using var race = new RaceWorld(FixtureLevel.Straight(1));
        race.Host.Step();
        if (how == "pause")
        {
            race.Host.Tap(Engine.Input.Key.Escape);
        }
        else
        {
            // Ends the race directly, without driving, since only the pop-up matters here.
            race.Hit.FinishGame();
        }

        race.Host.Step(2);
        Assert.True(race.Shows(panel));
        var ui = race.Engine.GetModule<UiModule>()!;
        // A pop-up opens with nothing selected; the first arrow press is what brings the focus
        // onto it.
        Assert.Null(ui.SelectedObject);

        race.Host.Tap(Engine.Input.Key.Down);
        race.Host.Step();
        var focus = ui.SelectedObject;
        Assert.NotNull(focus);
        Assert.True(ui.KeyboardFocusVisible);
        var inside = false;
        // Climbs from the focused object to the root, because a button may sit several levels
        // below its panel. A focus left on a control elsewhere in the canvas never meets the
        // panel's name.
        for (var t = focus!.transform; t != null; t = t.Parent)
        {
            inside |= t.gameObject.Name == panel;
        }

        Assert.True(inside, focus.Name + " is not on " + panel);
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_R_restarts()
    {
        using var race = new RaceWorld(FixtureLevel.Straight(1));
        race.Host.Tap(Engine.Input.Key.Escape);
        race.Host.Step();
        Assert.True(race.Shows("PausePanel"));
        // Compares with the game's own paused scale, so the test holds whatever value that
        // constant has.
        Assert.Equal(ReSpawn.PausedTimeScale, race.Engine.Time.TimeScale);
        race.Host.Tap(Engine.Input.Key.Escape);
        race.Host.Step();
        Assert.False(race.Shows("PausePanel"));
        Assert.Equal(1f, race.Engine.Time.TimeScale);

        race.DriveUntil(() => race.Car.transform.Position.Z > 30f, 20f);
        race.Host.Tap(Engine.Input.Key.R);
        // The car was driven towards z 30 before the restart, so a position below 2 means it was
        // moved back to the start.
        race.Host.Step(2);
        Assert.True(race.Car.transform.Position.Z < 2f, "restart puts the car back at the start");
    }

    /// <summary>
    /// The setting acts as a switch and not as a level: 7 gives the same full volume as 1, and 0
    /// mutes.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    [InlineData(7, 1f)]
    public void Game_sound_sets_the_master_volume_and_the_music_plays_softly(int gameSound, float master)
    {
        using var race = new RaceWorld(FixtureLevel.Straight(1), setUp: p => p.WriteInt("GameSound", gameSound));
        Assert.Equal(master, Engine.Audio.AudioSettings.For(race.Engine).MasterVolume);
        Assert.Equal(PanelController.MusicVolume, race.Engine.Find(RaceScenes.MainMusicName)!.GetComponent<Engine.Audio.AudioSource>()!.volume);
    }

    [Fact]
    public void Holding_the_on_screen_gas_pedal_with_the_mouse_drives_the_car()
    {
        using var race = new RaceWorld(FixtureLevel.Straight(1));
        race.Host.Step();
        // The pedal's rectangle is read after a step and in screen coordinates, the same ones the
        // mouse uses, so its centre is a point on the pedal.
        var pedal = race.Panels.GasButton!.GetComponent<RectTransform>()!.ScreenRect;
        race.Host.MoveMouse(new Vector2(pedal.X + pedal.Width / 2f, pedal.Y + pedal.Height / 2f));
        race.Host.MouseDown();
        race.Wait(3f);
        race.Host.MouseUp();
        race.Host.Step();
        Assert.True(race.Car.transform.Position.Z > 5f, "the car moved to z " + race.Car.transform.Position.Z);
        // Letting go of the mouse must also release the pedal, or the car would keep its throttle.
        Assert.False(race.Panels.GasButton.IsHeld);
    }

    [Fact]
    public void Gamepad_start_pauses_north_cycles_the_view_and_west_resets_the_car()
    {
        using var race = new RaceWorld(FixtureLevel.Straight(1));
        // Steps once with the button down and once with it up, so each call is a separate press.
        // Start can then pause on the first call and resume on the second.
        void Press(Engine.Input.GamepadButton b)
        {
            race.Engine.Input.SetGamepadButton(b, true);
            race.Host.Step();
            race.Engine.Input.SetGamepadButton(b, false);
            race.Host.Step();
        }

        Press(Engine.Input.GamepadButton.Start);
        Assert.True(race.Shows("PausePanel"));
        Press(Engine.Input.GamepadButton.Start);
        Assert.False(race.Shows("PausePanel"));

        Press(Engine.Input.GamepadButton.North);
        Assert.Equal(VehicleCameraMode.Fixed, race.Engine.FindObjectOfType<VehicleCamera>()!.mode);

        // Turns the car by 0.8 radians and tips it by 1.4, about 80 degrees, so that the reset has
        // both a heading and a roll to undo.
        race.Car.transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.8f, 0f, 1.4f);
        race.Host.Step();
        Press(Engine.Input.GamepadButton.West);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // above 0.99 the car is within about 16 degrees of its starting pose.
        Assert.True(Quaternion.Dot(race.Car.transform.Rotation, Quaternion.Identity) > 0.99f);
    }
}
