using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Game.Online;

namespace Velocrag.Game.Race;

/// <summary>
/// A test mover: every frame it moves along its forward axis by the recorder's "Vertical" × <see cref="speed"/> and
/// turns about its up axis by "Horizontal" × <see cref="rotationSpeed"/> degrees a second, asking the
/// <see cref="InputVCR"/> at its root, so it drives live in pass-through and replays in playback.
/// </summary>
public sealed class CubeControl : Behaviour
{
#pragma warning disable IDE1006
    public bool useVCR;

    public InputVCR? vcr;

    public float speed = 10f;

    public float rotationSpeed = 100f;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        vcr = transform.Root.gameObject.GetComponent<InputVCR>();
        useVCR = vcr != null;
    }

    protected override void Update()
    {
        if (vcr == null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var t = transform;
        t.Position += Vector3.Transform(Vector3.UnitZ, t.Rotation) * (vcr.GetAxis(InputVCR.PedalAxis) * speed * dt);
        t.Rotation = Quaternion.Normalize(t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, vcr.GetAxis(InputVCR.SteerAxis) * rotationSpeed * dt * MathF.PI / 180f));
    }
}
