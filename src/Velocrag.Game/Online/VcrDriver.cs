using Velocrag.Engine.Core;
using Velocrag.Game.Vehicle.Drivers;

namespace Velocrag.Game.Online;

/// <summary>
/// Drives a car from the <see cref="InputVCR"/> at its root: the recorded "Horizontal" steers and the recorded
/// "Vertical" works the pedals. It never reads live input: before playback, while paused and for an axis no
/// applied frame has carried yet, the car gets 0.
/// </summary>
public sealed class VcrDriver : Behaviour, ICarDriver
{
#pragma warning disable IDE1006
    public InputVCR? vcr;
#pragma warning restore IDE1006

    protected override void Awake() => vcr ??= transform.Root.gameObject.GetComponent<InputVCR>();

    public DriveControls Drive(int step) =>
        vcr == null ? default : new DriveControls(Math.Clamp(vcr.GetRecordedAxis(InputVCR.SteerAxis), -1f, 1f), Math.Clamp(vcr.GetRecordedAxis(InputVCR.PedalAxis), -1f, 1f));
}
