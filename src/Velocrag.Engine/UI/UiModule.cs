/*
 * Drives widget input, selection and drawing from one flat array of laid-out nodes. BuildNodes
 * fills the array depth-first from the sorted root canvases, so a parent precedes its children,
 * later nodes lie on top, and SubtreeEnd marks where a node's descendants stop. OnFrameStart
 * rebuilds the array and resolves pointer and keyboard against it; OnDrawUi rebuilds it, since
 * objects may have moved meanwhile, and walks it forwards, while Raycast walks it backwards. Both
 * input paths change the selection through Select. Node indexes are valid only until the next
 * rebuild, so state kept across frames refers to objects instead.
 */
using System.Numerics;
using System.Text.Json;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Input;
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
public sealed class UiModule : IEngineModule
{
    /// <summary>Resource path of the 9-slice table: {"Ui/Sprite": [left, top, right, bottom], ...} in texture pixels.</summary>
    public const string SlicesPath = "Ui/slices";

    /// <summary>
    /// In degrees. ContextOf treats a smaller turn as none, so rounding noise from Atan2 does not
    /// push an upright widget onto the rotated path.
    /// </summary>
    private const float CentreRotationEpsilon = 0.01f;

    /// <summary>
    /// Kept in drawing order by SortCanvases. Holds nested canvases too; BuildNodes skips those as
    /// roots.
    /// </summary>
    private readonly List<Canvas> _canvases = new();
    private readonly List<EventSystem> _eventSystems = new();
    /// <summary>
    /// One instance serves every pointer event, so a handler that keeps a reference to it will see
    /// its values change later.
    /// </summary>
    private readonly PointerEventData _pointer = new();
    /// <summary>
    /// Only the first _count entries belong to the current layout. Add may replace the array, so no
    /// ref into it may be held across a call that adds nodes.
    /// </summary>
    private UiNode[] _nodes = new UiNode[128];
    private int _count;
    /// <summary>
    /// Indexes of nodes whose clip or overlay is still open while OnDrawUi walks the array.
    /// </summary>
    private int[] _stack = new int[32];
    /// <summary>
    /// Last number given to a canvas on registration; it breaks ties between equal sorting orders.
    /// </summary>
    private int _enableCounter;
    /// <summary>
    /// May still point to a destroyed object; SelectedObject filters that case out.
    /// </summary>
    private GameObject? _selected;
    /// <summary>
    /// The object that received the last pointer enter, which can be a parent of the widget
    /// actually hit.
    /// </summary>
    private GameObject? _hover;
    /// <summary>
    /// _down, _click and _drag are the targets chosen at the press. They stay fixed until release,
    /// wherever the pointer goes meanwhile.
    /// </summary>
    private GameObject? _down;
    private GameObject? _click;
    private GameObject? _drag;
    /// <summary>
    /// True from the press until its release has been handled. Without it, each frame with the
    /// button up would be treated as a release.
    /// </summary>
    private bool _held;
    /// <summary>
    /// Null until the first border is asked for or set; afterwards the table is kept, even if it
    /// came out empty.
    /// </summary>
    private Dictionary<string, SliceBorder>? _slices;
    private Vector2 _screen = new(1280f, 720f);

    public UiModule(EngineRuntime engine)
    {
        // Set before Gui is created, because Gui's constructor receives this module while it is
        // still being built.
        Engine = engine;
        Gui = new Gui(this);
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
    public GameObject? Raycast(Vector2 screenPoint)
    {
        // Backwards, because later nodes are drawn over earlier ones; the first match is therefore
        // the topmost.
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var n = ref _nodes[i];
            // The clip is tested in window pixels, the rectangle in local units through the
            // inverted matrix, so rotated widgets are hit by their real shape and not by their
            // bounding box. A node scaled to zero has no inverse and cannot be hit.
            if (n.HitArea && n.Clip.Contains(screenPoint) && Matrix3x2.Invert(n.World, out var inv) &&
                n.Local.Contains(Vector2.Transform(screenPoint, inv)))
            {
                return n.Object;
            }
        }

        return null;
    }

    /// <summary>Lays the canvases out now (done at the start of every frame and again before drawing).</summary>
    public void RefreshLayout() => BuildNodes();

    /// <summary>Bounding box on screen of an object from the last layout, or null when it was not laid out.</summary>
    public Rect? GetScreenRect(GameObject target)
    {
        var i = IndexOf(target);
        return i < 0 ? null : _nodes[i].Bounds;
    }

    /// <summary>Bounding box on screen computed now from the current values, or null outside an enabled canvas.</summary>
    public Rect? CalculateScreenRect(GameObject target) =>
        TryLayoutChain(target.transform, out var local, out var world) ? BoundsOf(local, world) : null;

    /// <summary>Converts a window pixel into the object's local units; also gives its local rectangle.</summary>
    public bool ScreenToLocal(GameObject target, Vector2 screenPoint, out Vector2 local, out Rect localRect)
    {
        Matrix3x2 world;
        // Prefers the stored layout. An object missing from it, for example an inactive one, is
        // computed through its parents instead.
        var i = IndexOf(target);
        if (i >= 0)
        {
            world = _nodes[i].World;
            localRect = _nodes[i].Local;
        }
        else if (!TryLayoutChain(target.transform, out localRect, out world))
        {
            local = default;
            return false;
        }

        // Fails for a matrix flattened by a zero scale. localRect is already filled in at this
        // point, but local is only the default.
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
        var i = IndexOf(target);
        Matrix3x2 world;
        Rect local;
        if (i >= 0)
        {
            world = _nodes[i].World;
            local = _nodes[i].Local;
        }
        else if (!TryLayoutChain(target.transform, out local, out world))
        {
            bounds = default;
            scale = 1f;
            return false;
        }

        bounds = BoundsOf(local, world);
        // Length of the matrix's second row, which is the vertical scale and is unaffected by
        // rotation. A canvas scale of 2 with a child scale of 1.5 gives 3.
        scale = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        return true;
    }

    /// <summary>9-slice borders of a sprite from "Ui/slices" (none when not listed).</summary>
    public SliceBorder GetSliceBorder(Texture texture)
    {
        _slices ??= LoadSlices();
        return _slices.TryGetValue(texture.Path, out var b) ? b : SliceBorder.None;
    }

    /// <summary>Declares 9-slice borders for a sprite path in code (overrides "Ui/slices").</summary>
    public void SetSliceBorder(string texturePath, SliceBorder border)
    {
        // Loads the file table first, so the entry set here lands on top of it and no later lazy
        // load can replace it.
        _slices ??= LoadSlices();
        _slices[texturePath] = border;
    }

    // ---------------------------------------------------------------- the frame

    public void OnFrameStart()
    {
        // Set before the layout, because BuildNodes passes this time to the hologram opacity.
        UnscaledTime = Engine.Time.UnscaledTime;
        BuildNodes();
        ProcessPointer();
        var dt = Engine.Time.UnscaledDeltaTime;
        ProcessKeyboard(dt);
        // Runs after pointer and keyboard, so the visuals already reflect this frame's hover,
        // press and selection.
        for (var i = 0; i < _count; i++)
        {
            if (!_nodes[i].HasSelectable)
            {
                continue;
            }

            var comps = _nodes[i].Object.Components;
            for (var c = 0; c < comps.Count; c++)
            {
                if (comps[c] is Selectable s && s.IsActiveAndEnabled)
                {
                    s.UpdateVisual(dt, KeyboardFocusVisible);
                }
            }
        }
    }

    public void OnDrawUi()
    {
        UnscaledTime = Engine.Time.UnscaledTime;
        // Laid out again so that changes made since the frame start show in this frame and not in
        // the next.
        BuildNodes();
        var painter = Painter;
        painter.BeginFrame(_screen);
        var sp = 0;
        for (var i = 0; i < _count; i++)
        {
            // Closes nodes whose subtree ended before i, innermost first, so clips are popped in
            // the reverse order of their pushes. A node at 3 with SubtreeEnd 6 stays open for 4
            // and 5 and is finished just before 6 is drawn.
            while (sp > 0 && _nodes[_stack[sp - 1]].SubtreeEnd <= i)
            {
                FinishNode(_stack[--sp]);
            }

            ref var n = ref _nodes[i];
            // Pushed before the node's own graphics, so a mask clips itself as well as its
            // children.
            if (n.OwnClip)
            {
                painter.PushClip(n.Clip);
            }

            if (n.HasGraphic)
            {
                DrawGraphics(i);
            }

            // Only nodes with something to do after their children go on the stack; the others
            // need no closing step.
            if (n.OwnClip || n.HasOverlay)
            {
                if (sp == _stack.Length)
                {
                    Array.Resize(ref _stack, sp * 2);
                }

                _stack[sp++] = i;
            }
        }

        // Nodes whose subtree reaches the end of the array are never closed inside the loop, so
        // they are finished here.
        while (sp > 0)
        {
            FinishNode(_stack[--sp]);
        }

        // Comes after the last clip is popped, so the ring lies above every canvas and is not cut
        // by a mask.
        DrawFocusRing();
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

    internal void Register(Canvas canvas)
    {
        // Registering twice keeps the first number. Unregistering and registering again gives a
        // higher one, which moves the canvas above others of the same sorting order.
        if (!_canvases.Contains(canvas))
        {
            canvas.EnableOrder = ++_enableCounter;
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(EventSystem eventSystem)
    {
        if (!_eventSystems.Contains(eventSystem))
        {
            _eventSystems.Add(eventSystem);
        }
    }

    internal void Unregister(EventSystem eventSystem) => _eventSystems.Remove(eventSystem);

    // ---------------------------------------------------------------- pointer

    private void ProcessPointer()
    {
        var input = Engine.Input;
        var pos = input.MousePosition;
        var hit = Raycast(pos);
        ObjectUnderPointer = hit;
        _pointer.pointerId = -1;
        _pointer.button = MouseButton.Left;
        _pointer.position = pos;
        _pointer.delta = input.MouseDelta;
        _pointer.pointerCurrentRaycast = hit;
        _pointer.eventSystem = EventSystem;
        _pointer.used = false;

        // Compares the handling object, not the raw hit, so moving between two children of the
        // same button raises neither exit nor enter.
        var enter = FindHandler<IPointerEnterHandler>(hit);
        if (!ReferenceEquals(enter, _hover))
        {
            if (_hover != null)
            {
                Execute<IPointerExitHandler>(_hover, static (h, e) => h.OnPointerExit(e));
            }

            _hover = enter;
            if (enter != null)
            {
                Execute<IPointerEnterHandler>(enter, static (h, e) => h.OnPointerEnter(e));
            }
        }

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            PointerPressPosition = pos;
            _pointer.pressPosition = pos;
            // A press on empty space or on a widget that is not interactable clears the selection.
            // The last argument hides the keyboard focus as well.
            var selectable = FindSelectable(hit);
            Select(selectable != null && selectable.IsInteractable() ? selectable.gameObject : null, false, false);
            // Down, click and drag are looked up separately, so they may land on different
            // objects, such as a button inside a draggable panel.
            _down = FindHandler<IPointerDownHandler>(hit);
            _click = FindHandler<IPointerClickHandler>(hit);
            _drag = FindHandler<IDragHandler>(hit);
            _pointer.pointerPress = _down ?? _click;
            _held = true;
            if (_down != null)
            {
                Execute<IPointerDownHandler>(_down, static (h, e) => h.OnPointerDown(e));
            }

            // Release is left to a later frame. A button pressed and let go within one frame
            // therefore still gets its down event now and its up and click on the next frame.
            return;
        }

        if (!_held)
        {
            return;
        }

        if (input.GetMouseButton(MouseButton.Left))
        {
            // Goes to the object chosen at the press even when the pointer has left it, and only
            // in frames where the mouse moved.
            if (_drag != null && input.MouseDelta != Vector2.Zero)
            {
                Execute<IDragHandler>(_drag, static (h, e) => h.OnDrag(e));
            }

            return;
        }

        // Released (this frame, or lost while the window had no focus).
        if (_down != null)
        {
            Execute<IPointerUpHandler>(_down, static (h, e) => h.OnPointerUp(e));
        }

        // Repeats the lookup from the object now under the pointer. Releasing over another child
        // of the same button still clicks; releasing outside it does not.
        if (_click != null && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), _click))
        {
            Execute<IPointerClickHandler>(_click, static (h, e) => h.OnPointerClick(e));
        }

        _held = false;
        _down = null;
        _click = null;
        _drag = null;
        _pointer.pointerPress = null;
    }

    /// <summary>The object (the given one or a parent) with an enabled component implementing <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.transform; t != null; t = t.Parent)
        {
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i] is Behaviour b && b.IsActiveAndEnabled)
                {
                    return t.gameObject;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Returns the nearest enabled Selectable even if it is not interactable, so the caller
    /// deselects instead of picking a widget further out.
    /// </summary>
    private static Selectable? FindSelectable(GameObject? from)
    {
        for (var t = from?.transform; t != null; t = t.Parent)
        {
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Selectable s && s.IsActiveAndEnabled)
                {
                    return s;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Calls every enabled component of the object that implements T, not just the first. Each call
    /// has its own try block, so one throwing handler is logged and the rest still run. A destroyed
    /// target is skipped silently.
    /// </summary>
    private void Execute<T>(GameObject target, Action<T, PointerEventData> action) where T : class
    {
        if (target.IsDestroyed)
        {
            return;
        }

        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T handler && comps[i] is Behaviour b && b.IsActiveAndEnabled)
            {
                try
                {
                    action(handler, _pointer);
                }
                catch (Exception e)
                {
                    Engine.Log.LogException(e, "exception in " + b.GetType().Name + " pointer handler on \"" + target.Name + "\"");
                }
            }
        }
    }

    // ---------------------------------------------------------------- selection and keyboard

    private void Select(GameObject? selected, bool byKeyboard, bool focusVisible)
    {
        // Updated before the early return, so selecting the same object again can still show or
        // hide the focus ring without raising selection events.
        KeyboardFocusVisible = focusVisible && selected != null;
        var old = SelectedObject;
        if (ReferenceEquals(old, selected))
        {
            return;
        }

        if (old != null)
        {
            var comps = old.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                // No enabled check here, unlike on selecting: a widget disabled while selected
                // must still learn that it lost the selection.
                if (comps[i] is Selectable s)
                {
                    Safe(s, static x => x.OnDeselect());
                }
            }
        }

        _selected = selected;
        if (selected != null)
        {
            var comps = selected.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Selectable s && s.IsActiveAndEnabled)
                {
                    // Static lambdas cannot capture byKeyboard, hence one call for each value.
                    if (byKeyboard)
                    {
                        Safe(s, static x => x.OnSelect(true));
                    }
                    else
                    {
                        Safe(s, static x => x.OnSelect(false));
                    }
                }
            }
        }
    }

    /// <summary>
    /// Logs an exception from a selection or submit callback, so that it cannot leave Select half
    /// done or end the frame's input handling.
    /// </summary>
    private void Safe(Selectable s, Action<Selectable> action)
    {
        try
        {
            action(s);
        }
        catch (Exception e)
        {
            Engine.Log.LogException(e, "exception in " + s.GetType().Name + " selection on \"" + s.Name + "\"");
        }
    }

    /// <summary>
    /// Tries its consumers in order and stops at the first that applies: a focused input field,
    /// Tab, a direction, then submit. At most one focus move happens per frame.
    /// </summary>
    private void ProcessKeyboard(float deltaTime)
    {
        var input = Engine.Input;
        var selected = SelectedObject;
        if (selected != null && selected.ActiveInHierarchy)
        {
            var field = selected.GetComponent<InputField>();
            // While a field has the focus it takes the whole keyboard step, so arrows and Enter
            // edit text and do not move the selection.
            if (field != null && field.isFocused && field.IsActiveAndEnabled)
            {
                bool stay;
                try
                {
                    stay = field.ProcessKeyboard(input, deltaTime, UnscaledTime);
                }
                catch (Exception e)
                {
                    Engine.Log.LogException(e, "exception in InputField typing on \"" + field.Name + "\"");
                    // A failing field keeps the focus; otherwise the exception would also move the
                    // selection.
                    stay = true;
                }

                // False from the field means it is giving up the focus, so the selection moves on
                // as for Tab, backwards with Shift.
                if (!stay && NavigationEnabled)
                {
                    MoveTab(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
                }

                return;
            }
        }

        if (!NavigationEnabled)
        {
            return;
        }

        if (input.GetKeyDown(Key.Tab))
        {
            MoveTab(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
            return;
        }

        // Y grows downwards on screen, so up is the negative Y direction.
        var direction = Vector2.Zero;
        // Arrow keys count only while the focus is visible. The directional pad below has no such
        // condition and can bring the focus up; it also overrides an arrow pressed in the same
        // frame.
        if (KeyboardFocusVisible)
        {
            if (input.GetKeyDown(Key.Left))
            {
                direction = -Vector2.UnitX;
            }
            else if (input.GetKeyDown(Key.Right))
            {
                direction = Vector2.UnitX;
            }
            else if (input.GetKeyDown(Key.Up))
            {
                direction = -Vector2.UnitY;
            }
            else if (input.GetKeyDown(Key.Down))
            {
                direction = Vector2.UnitY;
            }
        }

        if (input.GetGamepadButtonDown(GamepadButton.DpadLeft))
        {
            direction = -Vector2.UnitX;
        }
        else if (input.GetGamepadButtonDown(GamepadButton.DpadRight))
        {
            direction = Vector2.UnitX;
        }
        else if (input.GetGamepadButtonDown(GamepadButton.DpadUp))
        {
            direction = -Vector2.UnitY;
        }
        else if (input.GetGamepadButtonDown(GamepadButton.DpadDown))
        {
            direction = Vector2.UnitY;
        }

        if (direction != Vector2.Zero)
        {
            var current = SelectedObject?.GetComponent<Selectable>();
            // The focused widget is offered the move first. If OnMove returns true it has used the
            // move, and the focus stays where it is.
            if (current == null || !KeyboardFocusVisible || !current.OnMove(direction))
            {
                MoveSpatial(direction);
            }

            return;
        }

        if (KeyboardFocusVisible && selected != null && (input.GetKeyDown(Key.Enter) || input.GetGamepadButtonDown(GamepadButton.South)))
        {
            var comps = selected.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Selectable s && s.IsActiveAndEnabled)
                {
                    Safe(s, static x => x.OnSubmit());
                }
            }
        }
    }

    /// <summary>
    /// The first Selectable on the node that is navigable and interactable, or null. The
    /// HasSelectable flag from the layout spares the component search on other nodes.
    /// </summary>
    private Selectable? NavigableAt(int index)
    {
        if (!_nodes[index].HasSelectable)
        {
            return null;
        }

        var comps = _nodes[index].Object.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Selectable s && s.navigable && s.IsInteractable())
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>
    /// Steps through the nodes in layout order, wrapping at the ends, until one can take the focus.
    /// Starts from the selected node, or from the first or last node when nothing laid out is
    /// selected.
    /// </summary>
    private void MoveTab(int step)
    {
        if (_count == 0)
        {
            return;
        }

        var current = _selected == null ? -1 : IndexOf(_selected);
        // Counts up to _count inclusive, so the last try is the current node itself: a lone widget
        // is selected again, which makes its ring visible.
        for (var k = 1; k <= _count; k++)
        {
            // Adding _count before the second remainder keeps the index positive. With 5 nodes,
            // current 1, step -1 and k 2: 1 - 2 = -1, remainder -1, plus 5 is 4, the last node.
            var j = current < 0
                ? (step > 0 ? k - 1 : _count - k)
                : (((current + step * k) % _count) + _count) % _count;
            var s = NavigableAt(j);
            if (s != null)
            {
                Select(s.gameObject, true, true);
                return;
            }
        }
    }

    /// <summary>
    /// Moves to the best widget in the given direction, judged by the centres of the screen bounds.
    /// If none lies that way, the selection stays unchanged.
    /// </summary>
    private void MoveSpatial(Vector2 direction)
    {
        var current = _selected == null ? -1 : IndexOf(_selected);
        // The first move only reveals the focus: on the selected widget if it can take it,
        // otherwise on the next one in Tab order.
        if (current < 0 || NavigableAt(current) == null || !KeyboardFocusVisible)
        {
            if (current >= 0 && NavigableAt(current) != null)
            {
                Select(_nodes[current].Object, true, true);
            }
            else
            {
                MoveTab(1);
            }

            return;
        }

        var from = _nodes[current].Bounds.Center;
        var best = -1;
        var bestScore = float.MaxValue;
        for (var j = 0; j < _count; j++)
        {
            if (j == current || NavigableAt(j) == null)
            {
                continue;
            }

            var v = _nodes[j].Bounds.Center - from;
            var along = Vector2.Dot(v, direction);
            // Leaves out widgets behind or level with the current one; the half pixel absorbs
            // rounding in the layout.
            if (along <= 0.5f)
            {
                continue;
            }

            var across = (v - along * direction).Length();
            // Sideways distance counts double, which favours widgets in line with the move. Going
            // right, an offset of (100, 0) scores 100 and beats (60, 30), which scores 60 + 2 * 30
            // = 120. On a tie the earlier node wins.
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = j;
            }
        }

        if (best >= 0)
        {
            Select(_nodes[best].Object, true, true);
        }
    }

    // ---------------------------------------------------------------- layout

    private int IndexOf(GameObject target)
    {
        for (var i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_nodes[i].Object, target))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Replaces the whole layout. Root canvases are taken in sorted order, and each one's subtree
    /// is appended in full before the next begins.
    /// </summary>
    private void BuildNodes()
    {
        _count = 0;
        _screen = Engine.Input.ScreenSize;
        SortCanvases();
        var screenRect = new Rect(0f, 0f, _screen.X, _screen.Y);
        for (var ci = 0; ci < _canvases.Count; ci++)
        {
            var canvas = _canvases[ci];
            // A nested canvas is reached through its parent's children; taking it as a root too
            // would lay it out and draw it twice.
            if (!canvas.IsActiveAndEnabled || IsNested(canvas))
            {
                continue;
            }

            canvas.UpdateScale(_screen);
            var idx = Add();
            ref var n = ref _nodes[idx];
            n.Object = canvas.gameObject;
            n.Canvas = canvas;
            n.Local = new Rect(0f, 0f, canvas.Size.X, canvas.Size.Y);
            // The canvas scale alone forms the root matrix; the canvas object's own transform is
            // not applied.
            n.World = Matrix3x2.CreateScale(canvas.ScaleFactor);
            n.Bounds = screenRect;
            n.Clip = screenRect;
            n.Alpha = 1f;
            n.Parent = -1;
            // The mask result is dropped: a root keeps the whole screen as its clip and opens none
            // of its own.
            Scan(canvas.gameObject, ref n, out var rt, out var hologram, out _);
            if (rt != null)
            {
                rt.rect = n.Local;
                rt.ScreenRect = n.Bounds;
            }

            if (hologram != null)
            {
                n.Alpha *= hologram.OpacityAt(UnscaledTime);
            }

            Visit(canvas.transform, idx);
            // Written through the index, because Visit may have grown the array and left n
            // pointing into the old one.
            _nodes[idx].SubtreeEnd = _count;
        }
    }

    /// <summary>
    /// Appends the active children depth-first. ActiveSelf is enough, since an inactive parent is
    /// never entered.
    /// </summary>
    private void Visit(Transform parent, int parentIndex)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.gameObject;
            if (!go.ActiveSelf || go.IsDestroyed)
            {
                continue;
            }

            var idx = Add();
            LayoutNode(idx, go, parentIndex);
            Visit(child, idx);
            // The count after the recursion is one past the last descendant. A leaf at index 7
            // gets 8.
            _nodes[idx].SubtreeEnd = _count;
        }
    }

    /// <summary>
    /// Needs the parent to be laid out already, since alpha, clip, rectangle and matrix all derive
    /// from it. Both refs stay valid because nothing is added to the array in here.
    /// </summary>
    private void LayoutNode(int idx, GameObject go, int parentIndex)
    {
        ref var p = ref _nodes[parentIndex];
        ref var n = ref _nodes[idx];
        n.Object = go;
        n.Canvas = p.Canvas;
        n.Parent = parentIndex;
        n.Alpha = p.Alpha;
        n.Clip = p.Clip;
        Scan(go, ref n, out var rt, out var hologram, out var mask);
        ComputeChild(go.transform, rt, p.Local, p.World, out n.Local, out n.World);
        n.Bounds = BoundsOf(n.Local, n.World);
        if (rt != null)
        {
            // Written back to the component so that other code can read the current rectangle
            // without asking this module.
            rt.rect = n.Local;
            rt.ScreenRect = n.Bounds;
        }

        if (hologram != null)
        {
            // Multiplies into the inherited value, so nested holograms combine: 0.5 inside 0.8
            // gives 0.4, and the descendants start from that.
            n.Alpha *= hologram.OpacityAt(UnscaledTime);
        }

        if (mask)
        {
            n.OwnClip = true;
            // Intersected with the inherited clip, so an inner mask can only narrow an outer one.
            // It uses the screen bounds, so a rotated mask clips to its upright bounding box.
            n.Clip = n.Clip.Intersect(n.Bounds);
        }
    }

    /// <summary>
    /// Collects in one pass over the components what the layout, hit tests and drawing need, so
    /// later steps can skip nodes by their flags. Disabled behaviours leave no flag.
    /// </summary>
    private static void Scan(GameObject go, ref UiNode n, out RectTransform? rt, out HologramEffect? hologram, out bool mask)
    {
        rt = null;
        hologram = null;
        mask = false;
        n.OwnClip = false;
        n.HasGraphic = false;
        n.HasOverlay = false;
        n.HitArea = false;
        n.HasSelectable = false;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r:
                    rt = r;
                    break;
                // Tested before Behaviour, so a graphic takes part in hit tests through
                // raycastTarget only, whatever pointer interfaces it implements.
                case Graphic g:
                    if (g.IsActiveAndEnabled)
                    {
                        n.HasGraphic = true;
                        n.HitArea |= g.raycastTarget;
                    }

                    break;
                case Behaviour b when b.IsActiveAndEnabled:
                    if (b is Selectable)
                    {
                        n.HasSelectable = true;
                    }

                    // A widget with a handler can be hit even if it draws nothing.
                    if (b is IPointerDownHandler or IPointerClickHandler or IDragHandler)
                    {
                        n.HitArea = true;
                    }

                    if (b is IUiOverlay)
                    {
                        n.HasOverlay = true;
                    }

                    if (b is RectMask)
                    {
                        mask = true;
                    }

                    if (b is HologramEffect h)
                    {
                        hologram = h;
                    }

                    break;
            }
        }
    }

    /// <summary>The rect transform rule (see <see cref="RectTransform"/>); objects without one fill their parent.</summary>
    private static void ComputeChild(Transform t, RectTransform? rt, Rect parentLocal, Matrix3x2 parentWorld, out Rect local, out Matrix3x2 world)
    {
        Matrix3x2 m;
        if (rt != null)
        {
            var pMin = parentLocal.Position;
            var pSize = parentLocal.Size;
            // Anchors are fractions of the parent's rectangle. In a 200 by 100 parent at (0, 0),
            // with both anchors and the pivot at 0.5, sizeDelta (80, 20) and anchoredPosition (10,
            // 0), both anchor points are (100, 50), size is (80, 20) and pivotPos is (110, 50).
            // The widget covers x 70 to 150 and y 40 to 60.
            var aMin = pMin + rt.anchorMin * pSize;
            var aMax = pMin + rt.anchorMax * pSize;
            // sizeDelta is added to the anchor span: anchors 0 to 1 across 200 units with a delta
            // of -20 give 180. Negative results are cut to zero.
            var size = Vector2.Max(Vector2.Zero, aMax - aMin + rt.sizeDelta);
            var pivotPos = aMin + (aMax - aMin) * rt.pivot + rt.anchoredPosition;
            // The pivot is the origin of local space, so scale and rotation act about it without
            // extra translations.
            local = new Rect(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y);
            m = LocalMatrix(t) * Matrix3x2.CreateTranslation(pivotPos);
        }
        else
        {
            local = parentLocal;
            var lm = LocalMatrix(t);
            if (lm.IsIdentity)
            {
                m = Matrix3x2.Identity;
            }
            else
            {
                // Without a rect transform there is no pivot, so scale and rotation are taken
                // about the centre of the parent's rectangle.
                var c = parentLocal.Center;
                m = Matrix3x2.CreateTranslation(-c) * lm * Matrix3x2.CreateTranslation(c);
            }
        }

        // System.Numerics treats points as row vectors, so the left matrix applies first: own
        // transform, then the parent's.
        world = m * parentWorld;
    }

    /// <summary>Scale (x, y) and the rotation about the view axis of a transform, clockwise on screen.</summary>
    private static Matrix3x2 LocalMatrix(Transform t)
    {
        var s = t.LocalScale;
        var m = s.X == 1f && s.Y == 1f ? Matrix3x2.Identity : Matrix3x2.CreateScale(s.X, s.Y);
        var q = t.LocalRotation;
        if (q != Quaternion.Identity)
        {
            // Extracts the turn about Z from the quaternion. For (0, 0, 0.707, 0.707) this is
            // Atan2(1, 0), a quarter turn.
            var angle = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            if (angle != 0f)
            {
                m *= Matrix3x2.CreateRotation(angle);
            }
        }

        return m;
    }

    /// <summary>
    /// All four corners are needed because rotation can make any of them the extreme one. A 100 by
    /// 20 rectangle turned a quarter becomes 20 by 100.
    /// </summary>
    private static Rect BoundsOf(Rect local, Matrix3x2 world)
    {
        var a = Vector2.Transform(new Vector2(local.X, local.Y), world);
        var b = Vector2.Transform(new Vector2(local.XMax, local.Y), world);
        var c = Vector2.Transform(new Vector2(local.X, local.YMax), world);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMax), world);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// Climbs to the root canvas and computes the rectangles on the way back down, with the same
    /// ComputeChild rule as the full layout. It stores nothing in the nodes and ignores whether
    /// objects are active, so hidden widgets can be measured. False means no enabled root canvas
    /// was found above.
    /// </summary>
    private bool TryLayoutChain(Transform t, out Rect local, out Matrix3x2 world)
    {
        var canvas = t.gameObject.GetComponent<Canvas>();
        if (canvas != null && canvas.enabled && !IsNested(canvas))
        {
            canvas.UpdateScale(Engine.Input.ScreenSize);
            local = new Rect(0f, 0f, canvas.Size.X, canvas.Size.Y);
            world = Matrix3x2.CreateScale(canvas.ScaleFactor);
            return true;
        }

        if (t.Parent == null || !TryLayoutChain(t.Parent, out var parentLocal, out var parentWorld))
        {
            local = default;
            world = default;
            return false;
        }

        ComputeChild(t, t.gameObject.GetComponent<RectTransform>(), parentLocal, parentWorld, out local, out world);
        return true;
    }

    /// <summary>
    /// Only enabled canvases above count, so disabling an outer canvas lets an inner one act as a
    /// root.
    /// </summary>
    private static bool IsNested(Canvas canvas)
    {
        for (var p = canvas.transform.Parent; p != null; p = p.Parent)
        {
            var other = p.gameObject.GetComponent<Canvas>();
            if (other != null && other.enabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Insertion sort in place: it allocates nothing and needs a single pass when the order has not
    /// changed since the last layout.
    /// </summary>
    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// A strict comparison. Canvases with a lower sorting order come first and are drawn beneath;
    /// among equals, the one registered later ends on top.
    /// </summary>
    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.EnableOrder < b.EnableOrder);

    private int Add()
    {
        if (_count == _nodes.Length)
        {
            Array.Resize(ref _nodes, _nodes.Length * 2);
        }

        // Entries are reused from earlier layouts, so the old values are cleared here; OwnClip or
        // HasOverlay left over would upset the drawing walk.
        _nodes[_count] = default;
        return _count++;
    }

    // ---------------------------------------------------------------- drawing

    private UiDrawContext ContextOf(int index)
    {
        ref var n = ref _nodes[index];
        var w = n.World;
        // Row lengths give the scale along each local axis, and the direction of the first row
        // gives the angle.
        var sx = MathF.Sqrt(w.M11 * w.M11 + w.M12 * w.M12);
        var sy = MathF.Sqrt(w.M21 * w.M21 + w.M22 * w.M22);
        var rotation = MathF.Atan2(w.M12, w.M11) * EulerMath.Rad2Deg;
        if (MathF.Abs(rotation) < CentreRotationEpsilon)
        {
            rotation = 0f;
        }

        // The translation part is where the local origin lands on screen, which is the pivot for a
        // node with a rect transform.
        var pivot = new Vector2(w.M31, w.M32);
        // For a turned node this is the rectangle before rotation, placed around the pivot, and
        // the angle is passed along with it. An upright node can use its bounds directly.
        var rect = rotation == 0f
            ? n.Bounds
            : new Rect(pivot.X + n.Local.X * sx, pivot.Y + n.Local.Y * sy, n.Local.Width * sx, n.Local.Height * sy);
        return new UiDrawContext(this, Painter, rect, n.Bounds, rotation, pivot, sx, sy, n.Alpha, n.Canvas.spritePixelsPerUnit, UnscaledTime);
    }

    private void DrawGraphics(int index)
    {
        var context = ContextOf(index);
        var comps = _nodes[index].Object.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
            {
                try
                {
                    g.Draw(context);
                }
                catch (Exception e)
                {
                    // Logged once per graphic, since a broken one would otherwise fill the log
                    // every frame. Drawing is still tried each time.
                    if (!g.DrawFaulted)
                    {
                        g.DrawFaulted = true;
                        Engine.Log.LogException(e, "exception drawing " + g.GetType().Name + " on \"" + g.Name + "\"");
                    }
                }
            }
        }
    }

    /// <summary>
    /// Runs once the node's descendants are drawn, so overlays cover them. The clip is popped last,
    /// which keeps a mask's own overlay inside the mask.
    /// </summary>
    private void FinishNode(int index)
    {
        ref var n = ref _nodes[index];
        if (n.HasOverlay)
        {
            var context = ContextOf(index);
            var comps = n.Object.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IUiOverlay overlay && comps[i] is Behaviour b && b.IsActiveAndEnabled)
                {
                    try
                    {
                        overlay.DrawOverlay(context);
                    }
                    catch (Exception e)
                    {
                        Engine.Log.LogException(e, "exception drawing the overlay of " + b.GetType().Name + " on \"" + b.Name + "\"");
                    }
                }
            }
        }

        if (n.OwnClip)
        {
            Painter.PopClip();
        }
    }

    private void DrawFocusRing()
    {
        if (!KeyboardFocusVisible || FocusRingColor.A <= 0f || _selected == null)
        {
            return;
        }

        var i = IndexOf(_selected);
        if (i < 0)
        {
            return;
        }

        // Only the visible part gets a ring; a widget scrolled fully out of its mask gets none.
        var r = _nodes[i].Bounds.Intersect(_nodes[i].Clip);
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        // Three units at canvas scale 1, growing with the scale but never below two pixels.
        var e = MathF.Max(2f, 3f * _nodes[i].Canvas.ScaleFactor);
        r = r.Inflate(e + 1f);
        var c = FocusRingColor;
        Painter.FillRect(new Rect(r.X, r.Y, r.Width, e), c);
        Painter.FillRect(new Rect(r.X, r.YMax - e, r.Width, e), c);
        // The side strips leave out the corners already covered by the top and bottom ones; a
        // translucent colour would look stronger where they overlapped.
        Painter.FillRect(new Rect(r.X, r.Y + e, e, r.Height - 2f * e), c);
        Painter.FillRect(new Rect(r.XMax - e, r.Y + e, e, r.Height - 2f * e), c);
    }

    /// <summary>
    /// Returns a usable table in each handled case, empty when the resource is missing or
    /// unreadable. Callers store the result, so the file is not tried again. Keys are compared by
    /// ordinal value and are therefore case-sensitive.
    /// </summary>
    private Dictionary<string, SliceBorder> LoadSlices()
    {
        var table = new Dictionary<string, SliceBorder>(StringComparer.Ordinal);
        if (Engine.Resources.Roots.Count == 0 || !Engine.Resources.Exists<TextAsset>(SlicesPath))
        {
            return table;
        }

        var asset = Engine.Resources.Load<TextAsset>(SlicesPath);
        if (asset == null)
        {
            return table;
        }

        try
        {
            using var doc = JsonDocument.Parse(asset.Text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Engine.Log.LogWarning("\"" + SlicesPath + "\": expected an object of sprite paths, 9-slice borders ignored");
                return table;
            }

            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var v = entry.Value;
                // One bad entry is skipped with a warning and the others still load. The number
                // check comes first because GetSingle throws on other kinds, and the catch below
                // takes only JsonException.
                if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 4 || !AllNumbers(v))
                {
                    Engine.Log.LogWarning("\"" + SlicesPath + "\": \"" + entry.Name + "\" needs [left, top, right, bottom], ignored");
                    continue;
                }

                // If a path is listed twice, the later entry wins.
                table[entry.Name] = new SliceBorder(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), v[3].GetSingle());
            }
        }
        catch (JsonException e)
        {
            Engine.Log.LogWarning("\"" + SlicesPath + "\" cannot be read, 9-slice borders ignored: " + e.Message);
        }

        return table;
    }

    private static bool AllNumbers(JsonElement array)
    {
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                return false;
            }
        }

        return true;
    }
}
