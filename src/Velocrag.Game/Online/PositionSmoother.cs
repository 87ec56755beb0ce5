using System.Globalization;
using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Game.Online;

/// <summary>
/// Beside a recorder in playback, pulls its object toward a target pose that follows the object's own motion and
/// is retargeted by the frame's "position" and "rotation" properties (the recorder writes "p" and "r", so with the
/// game's recordings only the damping acts). Outside playback it just follows the object.
/// </summary>
public sealed class PositionSmoother : Behaviour
{
#pragma warning disable IDE1006
    public InputVCR? vcr;

    public Vector3 lastPos;

    public Quaternion lastRot = Quaternion.Identity;

    public Vector3 targPos;

    public Quaternion targRot = Quaternion.Identity;

    public float damping = 10f;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        vcr = GetComponent<InputVCR>();
        targPos = lastPos = transform.Position;
        targRot = lastRot = transform.Rotation;
    }

    protected override void Update()
    {
        var t = transform;
        if (vcr == null || vcr.mode != InputVCRMode.Playback)
        {
            targPos = lastPos = t.Position;
            targRot = lastRot = t.Rotation;
            return;
        }

        targPos += t.Position - lastPos;
        targRot *= FromTo(EulerMath.ToEuler(lastRot), t.EulerAngles);
        Debug.Log("targ" + Text(targPos));
        Debug.Log("actual: " + Text(t.Position));
        var k = Math.Clamp(Time.DeltaTime * damping, 0f, 1f);
        t.Position = Vector3.Lerp(t.Position, targPos, k);
        var r = t.Rotation;
        t.Rotation = Quaternion.Normalize(new Quaternion(
            r.X + (targRot.X - r.X) * k, r.Y + (targRot.Y - r.Y) * k, r.Z + (targRot.Z - r.Z) * k, r.W + (targRot.W - r.W) * k));
        var position = vcr.GetProperty("position");
        if (!string.IsNullOrEmpty(position))
        {
            targPos = InputVCR.ParseVector3(position);
        }

        var rotation = vcr.GetProperty("rotation");
        if (!string.IsNullOrEmpty(rotation))
        {
            targRot = EulerMath.FromEuler(InputVCR.ParseVector3(rotation));
        }

        lastPos = t.Position;
        lastRot = t.Rotation;
    }

    // The rotation turning direction a into direction b (identity for a zero or equal direction).
    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        if (a.LengthSquared() < 1e-12f || b.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        a = Vector3.Normalize(a);
        b = Vector3.Normalize(b);
        var d = Vector3.Dot(a, b);
        if (d > 0.999999f)
        {
            return Quaternion.Identity;
        }

        var axis = d < -0.999999f ? Vector3.Normalize(MathF.Abs(a.X) < 0.9f ? Vector3.Cross(a, Vector3.UnitX) : Vector3.Cross(a, Vector3.UnitY)) : Vector3.Normalize(Vector3.Cross(a, b));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }

    private static string Text(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");
}
