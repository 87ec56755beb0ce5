using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// A soft dark patch on the ground under the object (a car), so it sits on the road even where the sun's shadow is
/// off or thin. The object's origin is taken to be at the bottom of its wheels; the patch is a rounded rectangle of
/// <see cref="size"/> (width across, length along the object's forward axis), darkest under the middle, fading out as
/// the object rises 2.5 m above what it stands on. Lit surfaces facing up receive it; up to two
/// objects have one at a time (the player and a ghost).
/// </summary>
public sealed class ContactShadow : Behaviour
{
    /// <summary>Width and length of the patch, metres.</summary>
    public Vector2 size = new(1.9f, 4.2f);

    /// <summary>How much light it takes away right under the middle (0..1).</summary>
    public float strength = 0.65f;

    protected internal override void OnEnable() => RenderRegistry.For(Engine).ContactShadows.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.For(Engine).ContactShadows, this);
}
