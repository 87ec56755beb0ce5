using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;

namespace Velocrag.Game.Menu;

/// <summary>
/// Circles the menu's camera slowly around a point of the backdrop (unscaled time), looking at it and then turned
/// left by <see cref="screenShift"/> degrees, so the point sits on the right half of the screen beside the menu's
/// buttons. The <see cref="world"/> is shown only while this camera is enabled: the garage switches the menu's
/// camera off for its showroom's view, and the backdrop then costs nothing.
/// </summary>
public sealed class BackdropOrbit : Behaviour
{
    public Vector3 target = new(0f, 1.5f, 0f);
    public float radius = 20f;
    public float height = 7f;

    /// <summary>Degrees per second.</summary>
    public float speed = 4f;

    /// <summary>Angle at the start, degrees from the −Z side toward +X.</summary>
    public float startAngle = 70f;

    /// <summary>Degrees the view turns left of the target after looking at it (0: the target in the middle).</summary>
    public float screenShift;

    /// <summary>The backdrop's objects, hidden while the camera is off; none leaves everything alone.</summary>
    public GameObject? world;

    private Camera? _camera;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        var a = (startAngle + speed * Time.UnscaledTime) * (MathF.PI / 180f);
        transform.Position = target + new Vector3(MathF.Sin(a) * radius, height, -MathF.Cos(a) * radius);
        transform.LookAt(target);
        if (screenShift != 0f)
        {
            transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -screenShift * (MathF.PI / 180f)) * transform.Rotation;
        }

        var show = _camera == null || (_camera.enabled && gameObject.ActiveInHierarchy);
        if (world != null && world.ActiveSelf != show)
        {
            world.SetActive(show);
        }
    }
}
