using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>
/// The widget UI: lays out every enabled <see cref="Canvas"/>, turns the mouse and keyboard into widget events at the
/// start of each frame and draws the canvases through <see cref="Painter"/> in the UI pass (immediate-mode GUI passes
/// draw after it through <see cref="Gui"/>).
/// Frame start: layout → raycast (topmost widget under the pointer) → enter/exit → press (selection, pointer down) →
/// drag → release (pointer up to the pressed object, then click if released over it) → keyboard (a focused input
/// field takes the keys; otherwise Tab, arrows and Enter navigate and press) → state tints.
/// Headless hosts keep the default <see cref="NullUiPainter"/>; the window host sets a <see cref="RaylibUiPainter"/>.
/// </summary>
public sealed partial class UiModule : IEngineModule
{
    /// <summary>Resource path of the 9-slice table: {"Ui/Sprite": [left, top, right, bottom], ...} in texture pixels.</summary>
    public const string SlicesPath = "Ui/slices";

    /// <summary>
    /// In degrees. ContextOf treats a smaller turn as none, so rounding noise from Atan2 does not
    /// push an upright widget onto the rotated path.
    /// </summary>
    private const float CentreRotationEpsilon = 0.01f;

    private readonly List<EventSystem> _eventSystems = new();
    private readonly List<ModalScope> _modals = new();
    private readonly PointerEventData _pointer = new();
    private readonly UiLayout _layout;
    private readonly SliceTable _slices;
    private int[] _stack = new int[32];
    private GameObject? _selected;
    private GameObject? _hover;
    private GameObject? _down;
    private GameObject? _click;
    private GameObject? _drag;
    private bool _held;

    public UiModule(EngineRuntime engine)
    {
        Engine = engine;
        Gui = new Gui(this);
        _layout = new UiLayout(() => engine.Input.ScreenSize);
        _slices = new SliceTable(engine);
    }

    public EngineRuntime Engine { get; }

    /// <summary>What the UI draws with; the window host replaces the headless default once its window is open.</summary>
    public IUiPainter Painter { get; set; } = new NullUiPainter();

    /// <summary>Immediate-mode drawing for GUI passes.</summary>
    public Gui Gui { get; }

    /// <summary>The selected object: set by the last press on a widget (or keyboard focus), cleared by a press elsewhere.</summary>
    public GameObject? SelectedObject => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>True after Tab (or the pad) moved the focus, until the next press: only then do arrows and Enter act on it.</summary>
    public bool KeyboardFocusVisible { get; private set; }

    /// <summary>The topmost widget object under the pointer at the start of this frame, or null.</summary>
    public GameObject? ObjectUnderPointer { get; private set; }

    /// <summary>Where the left button last went down (window pixels).</summary>
    public Vector2 PointerPressPosition { get; private set; } = new(float.NaN, float.NaN);

    /// <summary>Colour of the ring drawn around the widget that has the keyboard focus (transparent: no ring).</summary>
    public Color FocusRingColor { get; set; } = new(1f, 0.78f, 0.3f, 0.95f);

    /// <summary>Unscaled time of this frame (animations that ignore pause).</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>The first active event system of the scene, or null.</summary>
    public EventSystem? EventSystem
    {
        get
        {
            for (var i = 0; i < _eventSystems.Count; i++)
            {
                if (_eventSystems[i].IsActiveAndEnabled)
                {
                    return _eventSystems[i];
                }
            }

            return null;
        }
    }

    /// <summary>Whether an active event system lets the arrows start navigating before Tab showed the focus.</summary>
    public bool ArrowsStartNavigation
    {
        get
        {
            for (var i = 0; i < _eventSystems.Count; i++)
            {
                if (_eventSystems[i].IsActiveAndEnabled && _eventSystems[i].arrowsStartNavigation)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Keyboard navigation is on unless every active event system has it switched off.</summary>
    public bool NavigationEnabled
    {
        get
        {
            // Becomes true once an active event system with navigation off is seen. With no active
            // event system it stays false and the result is true, so a scene without one still
            // navigates.
            var any = false;
            for (var i = 0; i < _eventSystems.Count; i++)
            {
                var es = _eventSystems[i];
                if (es.IsActiveAndEnabled)
                {
                    if (es.sendNavigationEvents)
                    {
                        return true;
                    }

                    any = true;
                }
            }

            return !any;
        }
    }

    /// <summary>Makes <paramref name="selected"/> the selected object (a focused input field loses its edit).</summary>
    public void SetSelectedGameObject(GameObject? selected) => Select(selected, false, KeyboardFocusVisible);

    /// <summary>The topmost widget object at a window pixel, from the current layout.</summary>
    public GameObject? Raycast(Vector2 screenPoint) => _layout.Raycast(screenPoint);

    /// <summary>Lays the canvases out now (done at the start of every frame and again before drawing).</summary>
    public void RefreshLayout() => BuildNodes();

    /// <summary>Bounding box on screen of an object from the last layout, or null when it was not laid out.</summary>
    public Rect? GetScreenRect(GameObject target)
    {
        var i = _layout.IndexOf(target);
        return i < 0 ? null : _layout.Nodes[i].Bounds;
    }

    /// <summary>Bounding box on screen computed now from the current values, or null outside an enabled canvas.</summary>
    public Rect? CalculateScreenRect(GameObject target) =>
        _layout.TryLayoutChain(target.transform, out var local, out var world) ? UiLayout.BoundsOf(local, world) : null;

    /// <summary>Converts a window pixel into the object's local units; also gives its local rectangle.</summary>
    public bool ScreenToLocal(GameObject target, Vector2 screenPoint, out Vector2 local, out Rect localRect)
    {
        Matrix3x2 world;
        var i = _layout.IndexOf(target);
        if (i >= 0)
        {
            world = _layout.Nodes[i].World;
            localRect = _layout.Nodes[i].Local;
        }
        else if (!_layout.TryLayoutChain(target.transform, out localRect, out world))
        {
            local = default;
            return false;
        }

        if (!Matrix3x2.Invert(world, out var inv))
        {
            local = default;
            return false;
        }

        local = Vector2.Transform(screenPoint, inv);
        return true;
    }

    /// <summary>Screen bounds and pixels per local unit of an object (from the last layout, else computed now).</summary>
    public bool TryGetLayout(GameObject target, out Rect bounds, out float scale)
    {
        var i = _layout.IndexOf(target);
        Matrix3x2 world;
        Rect local;
        if (i >= 0)
        {
            world = _layout.Nodes[i].World;
            local = _layout.Nodes[i].Local;
        }
        else if (!_layout.TryLayoutChain(target.transform, out local, out world))
        {
            bounds = default;
            scale = 1f;
            return false;
        }

        bounds = UiLayout.BoundsOf(local, world);
        scale = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        return true;
    }

    /// <summary>9-slice borders of a sprite from "Ui/slices" (none when not listed).</summary>
    public SliceBorder GetSliceBorder(Texture texture) => _slices.Get(texture);

    /// <summary>Declares 9-slice borders for a sprite path in code (overrides "Ui/slices").</summary>
    public void SetSliceBorder(string texturePath, SliceBorder border) => _slices.Set(texturePath, border);

    // ---------------------------------------------------------------- the frame

    public void OnFrameStart()
    {
        UnscaledTime = Engine.Time.UnscaledTime;
        BuildNodes();
        ProcessPointer();
        var dt = Engine.Time.UnscaledDeltaTime;
        ProcessKeyboard(dt);
        for (var i = 0; i < _layout.Count; i++)
        {
            if (!_layout.Nodes[i].HasSelectable)
            {
                continue;
            }

            var comps = _layout.Nodes[i].Object.Components;
            for (var c = 0; c < comps.Count; c++)
            {
                if (comps[c] is Selectable s && s.IsActiveAndEnabled)
                {
                    s.UpdateVisual(dt, KeyboardFocusVisible);
                }
            }
        }
    }

    public void OnShutdown()
    {
        if (Painter is IDisposable d)
        {
            d.Dispose();
        }

        // Later calls through Painter then reach a headless painter and not the disposed one.
        Painter = new NullUiPainter();
    }

    // ---------------------------------------------------------------- registration

    internal void Register(Canvas canvas) => _layout.Register(canvas);

    internal void Unregister(Canvas canvas) => _layout.Unregister(canvas);

    internal void Register(EventSystem eventSystem)
    {
        if (!_eventSystems.Contains(eventSystem))
        {
            _eventSystems.Add(eventSystem);
        }
    }

    internal void Unregister(EventSystem eventSystem) => _eventSystems.Remove(eventSystem);

    internal void Register(ModalScope scope)
    {
        if (!_modals.Contains(scope))
        {
            _modals.Add(scope);
        }
    }

    internal void Unregister(ModalScope scope) => _modals.Remove(scope);

    private void BuildNodes() => _layout.Build(Engine.Input.ScreenSize, UnscaledTime);
}
