/*
 * Follows one car's engine and skid sounds through idling, hard acceleration, a handbrake turn and
 * a pause. The phases build on each other: the volume at idle is the baseline for the acceleration
 * check, and the speed gained there is what makes the tyres slide in the turn.
 */
using Velocrag.Engine.Audio;
using Velocrag.Engine.Vehicles;

namespace Velocrag.Game.Tests.Vehicle;

public sealed class VehicleSoundTests
{
    [Fact]
    public void The_engine_note_rises_with_the_revs_the_tyres_squeal_in_a_handbrake_turn_and_a_pause_silences_both()
    {
        using var w = new CarWorld();
        var vc = w.Car("Car_3");
        var sound = vc.GetComponent<VehicleSound>()!;
        var engine = sound.engineSource!;
        var skid = sound.skidSource!;
        Assert.True(engine.isPlaying);
        Assert.InRange(engine.pitch, sound.idlePitch - 0.05f, sound.idlePitch + 0.05f);
        Assert.Equal(0f, sound.skidAmount);
        var idleVolume = engine.volume;

        w.Host.SetAxis("Vertical", 1f);
        w.Host.RunSeconds(1.5f);
        Assert.True(engine.pitch > sound.idlePitch + 0.3f, "pitch " + engine.pitch + " at " + vc.engineRpm + " rpm");
        Assert.True(engine.volume > idleVolume + 0.15f, "volume " + engine.volume);
        Assert.True(skid.volume < 0.1f, "squeal on a straight: " + skid.volume);

        w.Host.SetAxis("Horizontal", 1f);
        w.Host.SetAxis("Jump", 1f);
        var loudest = 0f;
        // The squeal may peak in any frame of this second, so the loudest value is kept instead of
        // the last.
        for (var i = 0; i < 60; i++)
        {
            w.Host.Step();
            loudest = MathF.Max(loudest, skid.volume);
        }

        Assert.True(loudest > 0.2f, "squeal " + loudest);

        // A tiny scale, not zero, has to count as a pause, so a test for exactly 0 in the sound
        // code would fail here.
        w.Engine.Time.TimeScale = 1e-10f;
        w.Host.Step();
        Assert.False(engine.isPlaying);
        Assert.False(skid.isPlaying);
        w.Engine.Time.TimeScale = 1f;
        w.Host.Step();
        Assert.True(engine.isPlaying);
    }
}
