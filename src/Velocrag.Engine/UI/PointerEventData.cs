using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Input;

namespace Velocrag.Engine.UI;

/// <summary>
/// What a pointer event carries. The mouse is pointer id −1 (its left button); code that releases held controls
/// builds one itself: <c>new PointerEventData(eventSystem) { pointerId = -1 }</c>.
/// Positions are window pixels, origin top-left.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData()
    {
    }

    public PointerEventData(EventSystem? eventSystem)
    {
        this.eventSystem = eventSystem;
    }

#pragma warning disable IDE1006 // the names widget code is used to
    public EventSystem? eventSystem { get; set; }

    public int pointerId { get; set; } = -1;

    public Vector2 position { get; set; }

    /// <summary>Movement since the last event of this press.</summary>
    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    public MouseButton button { get; set; } = MouseButton.Left;

    /// <summary>The object that took the press (null for synthetic events).</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The topmost object under the pointer when the event was sent.</summary>
    public GameObject? pointerCurrentRaycast { get; set; }

    /// <summary>Whether a handler marked the event as used.</summary>
    public bool used { get; set; }
#pragma warning restore IDE1006

    public void Use() => used = true;
}
