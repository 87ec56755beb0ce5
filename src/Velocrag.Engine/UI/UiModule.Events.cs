/*
 * Turns mouse, keyboard and gamepad input into widget events. ProcessPointer finds the object
 * under the mouse and remembers the handlers of a press until the button is up again.
 * ProcessKeyboard offers input to a focused input field first, then uses it to move through the
 * laid-out widgets or submit the selected one. Both change the selection through Select, which
 * notifies the old and the new widget. Exceptions from widget handlers are logged and do not stop
 * the processing.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Input;

namespace Velocrag.Engine.UI;

// The frame start's event phases: pointer (enter/exit, press, drag, release, click) and selection with keyboard
// navigation. They share the selection and pointer state with the module's public surface.
public sealed partial class UiModule
{
    // ---------------------------------------------------------------- pointer

    private void ProcessPointer()
    {
        var input = Engine.Input;
        var pos = input.MousePosition;
        var hit = Raycast(pos);
        ObjectUnderPointer = hit;
        // The same event object is refilled on each call and passed to the handlers, so one that
        // keeps it will see later values.
        _pointer.pointerId = -1;
        _pointer.button = MouseButton.Left;
        _pointer.position = pos;
        _pointer.delta = input.MouseDelta;
        _pointer.pointerCurrentRaycast = hit;
        _pointer.eventSystem = EventSystem;
        _pointer.used = false;

        // Hover follows the object that handles it, not the one hit, so moving between two
        // children of one button sends no exit and enter.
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
            var selectable = FindSelectable(hit);
            // A press on nothing selectable, or on a widget that is not interactable, clears the
            // selection. This happens before the pointer-down handlers run, so they see the new
            // selection.
            Select(selectable != null && selectable.IsInteractable() ? selectable.gameObject : null, false, false);
            // The handlers are fixed at the press, so the drag and the release go to them even
            // after the pointer has left them.
            _down = FindHandler<IPointerDownHandler>(hit);
            _click = FindHandler<IPointerClickHandler>(hit);
            _drag = FindHandler<IDragHandler>(hit);
            _pointer.pointerPress = _down ?? _click;
            _held = true;
            if (_down != null)
            {
                Execute<IPointerDownHandler>(_down, static (h, e) => h.OnPointerDown(e));
            }

            // The press has this call to itself: drag and release are looked at from the next one
            // on, because _held stays set.
            return;
        }

        // Without a press on record there is nothing to drag or release.
        if (!_held)
        {
            return;
        }

        if (input.GetMouseButton(MouseButton.Left))
        {
            // Holding the button still sends no drag events.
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

        // A click needs the release to lead to the same handler as the press. Pressing a button
        // and releasing over its child label still clicks; sliding off it does not.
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
        // Climbs from the object towards the root, and the nearest match wins. Disabled components
        // are passed over, and a null start gives null.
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
    /// Returns the nearest enabled one even when it is not interactable, so the search does not go
    /// past it to a parent; the caller checks for that.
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
    /// Calls each enabled component of the object that implements the interface, passing the shared
    /// event data. An exception is logged and the remaining components still get the event.
    /// </summary>
    private void Execute<T>(GameObject target, Action<T, PointerEventData> action) where T : class
    {
        // Handlers are remembered between frames, so the object may have been destroyed since.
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
        // Set ahead of the early return, so choosing the same object again can still show or hide
        // the ring: clicking the selected button hides it.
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
                // Disabled ones are told as well, unlike at selection below, so a widget that was
                // disabled while selected still hears that it lost it.
                if (comps[i] is Selectable s)
                {
                    Safe(s, static x => x.OnDeselect());
                }
            }
        }

        // Stored before OnSelect runs, so those handlers already find the new selection in place.
        _selected = selected;
        if (selected != null)
        {
            var comps = selected.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Selectable s && s.IsActiveAndEnabled)
                {
                    if (byKeyboard)
                    {
                        // Two lambdas with fixed arguments, because one that captured byKeyboard
                        // would allocate a closure.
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
    /// Keeps an exception in one widget from cutting short the loop that calls it or leaving a
    /// selection change half done.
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
    /// The stick's last direction; comparing with it makes a held stick count as one push.
    /// </summary>
    private Vector2 _stickDirection;
    /// <summary>
    /// Refreshed by ProcessKeyboard before it navigates; InModal and NavigableAt read it. Null
    /// means navigation is not confined to a pop-up.
    /// </summary>
    private GameObject? _modal;

    /// <summary>The shown pop-up drawn last (highest in the layout), or null.</summary>
    private GameObject? TopModal()
    {
        GameObject? top = null;
        var topIndex = -1;
        for (var i = 0; i < _modals.Count; i++)
        {
            var scope = _modals[i];
            if (!scope.IsActiveAndEnabled)
            {
                continue;
            }

            // A pop-up that is not in the layout gives -1, which cannot beat the starting value,
            // so it is passed over.
            var index = _layout.IndexOf(scope.gameObject);
            if (index > topIndex)
            {
                topIndex = index;
                top = scope.gameObject;
            }
        }

        return top;
    }

    /// <summary>
    /// True for the pop-up itself and anything below it. With no pop-up it would be false for every
    /// object, so callers check _modal for null first.
    /// </summary>
    private bool InModal(GameObject target)
    {
        for (var t = target.transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t.gameObject, _modal))
            {
                return true;
            }
        }

        return false;
    }

    private void ProcessKeyboard(float deltaTime)
    {
        var input = Engine.Input;
        var selected = SelectedObject;
        if (selected != null && selected.ActiveInHierarchy)
        {
            // A focused field takes the keyboard for itself: the method returns after it, so its
            // arrows and Enter do not also navigate or submit.
            var field = selected.GetComponent<InputField>();
            if (field != null && field.isFocused && field.IsActiveAndEnabled)
            {
                bool stay;
                try
                {
                    // False means the field lets go of the keyboard, and the focus moves on,
                    // backwards with Shift. After an exception it counts as staying, so the focus
                    // does not jump.
                    stay = field.ProcessKeyboard(input, deltaTime, UnscaledTime);
                }
                catch (Exception e)
                {
                    Engine.Log.LogException(e, "exception in InputField typing on \"" + field.Name + "\"");
                    stay = true;
                }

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

        _modal = TopModal();
        // When a pop-up appears while the ring is shown, the focus is brought in from the widgets
        // behind it.
        if (_modal != null && KeyboardFocusVisible && (_selected == null || !InModal(_selected)))
        {
            MoveTab(1);
        }

        if (input.GetKeyDown(Key.Tab))
        {
            MoveTab(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);
            return;
        }

        // A shown pop-up takes the arrows even where they otherwise drive: behind a result or pause screen there is
        // nothing left to steer.
        var direction = Vector2.Zero;
        if (KeyboardFocusVisible || ArrowsStartNavigation || _modal != null)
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

        // The d-pad is read whether or not the arrow keys may navigate, and it overrides an arrow
        // pressed at the same time.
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

        // The left stick moves like the d-pad: once each time it is pushed past half-way.
        var stick = new Vector2(input.GetGamepadAxis(GamepadAxis.LeftX), input.GetGamepadAxis(GamepadAxis.LeftY));
        // The stronger axis decides, and a tie goes to the horizontal: (0.6, -0.8) becomes (0,
        // -1), which is up.
        var stickDirection = MathF.Abs(stick.X) >= 0.5f || MathF.Abs(stick.Y) >= 0.5f
            ? MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y))
            : Vector2.Zero;
        if (stickDirection != _stickDirection)
        {
            _stickDirection = stickDirection;
            // Keys and d-pad come first; the stick's push is remembered all the same, so it does
            // not act late in the next frame.
            if (stickDirection != Vector2.Zero && direction == Vector2.Zero)
            {
                direction = stickDirection;
            }
        }

        if (direction != Vector2.Zero)
        {
            var current = SelectedObject?.GetComponent<Selectable>();
            // The selected widget may use the direction itself by returning true from OnMove;
            // otherwise the focus moves. While the ring is hidden the widget is not asked, so the
            // first push only brings the ring up.
            if (current == null || !KeyboardFocusVisible || !current.OnMove(direction))
            {
                MoveSpatial(direction);
            }

            return;
        }

        // Requires a visible ring, so Enter does not submit a widget that was merely clicked.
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
    /// The widget at a node that keyboard navigation may land on, or null. The layout's flag is
    /// checked first, which spares most nodes the walk through their parents and components. While
    /// a pop-up is shown, only nodes inside it qualify.
    /// </summary>
    private Selectable? NavigableAt(int index)
    {
        if (!_layout.Nodes[index].HasSelectable || (_modal != null && !InModal(_layout.Nodes[index].Object)))
        {
            return null;
        }

        var comps = _layout.Nodes[index].Object.Components;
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
    /// Tries each node at most once in layout order, in the direction of step, and selects the
    /// first navigable one. The last one tried is the current node itself, so a lone widget keeps
    /// the selection and gets the ring.
    /// </summary>
    private void MoveTab(int step)
    {
        if (_layout.Count == 0)
        {
            return;
        }

        var current = _selected == null ? -1 : _layout.IndexOf(_selected);
        for (var k = 1; k <= _layout.Count; k++)
        {
            // With no current node, the search starts at the first or the last one. The second
            // remainder is needed because % keeps the sign: with 10 nodes, current 1, step -1 and
            // k 3, -2 becomes 8.
            var j = current < 0
                ? (step > 0 ? k - 1 : _layout.Count - k)
                : (((current + step * k) % _layout.Count) + _layout.Count) % _layout.Count;
            var s = NavigableAt(j);
            if (s != null)
            {
                Select(s.gameObject, true, true);
                return;
            }
        }
    }

    private void MoveSpatial(Vector2 direction)
    {
        var current = _selected == null ? -1 : _layout.IndexOf(_selected);
        // With the ring hidden, the first push shows it on the selected widget without moving.
        // With no usable selection it goes to the next navigable widget in layout order.
        if (current < 0 || NavigableAt(current) == null || !KeyboardFocusVisible)
        {
            if (current >= 0 && NavigableAt(current) != null)
            {
                Select(_layout.Nodes[current].Object, true, true);
            }
            else
            {
                MoveTab(1);
            }

            return;
        }

        var from = _layout.Nodes[current].Bounds.Center;
        var best = -1;
        var bestScore = float.MaxValue;
        for (var j = 0; j < _layout.Count; j++)
        {
            if (j == current || NavigableAt(j) == null)
            {
                continue;
            }

            var v = _layout.Nodes[j].Bounds.Center - from;
            var along = Vector2.Dot(v, direction);
            // Leaves out widgets that are level with this one or behind it in the direction
            // pressed.
            if (along <= 0.5f)
            {
                continue;
            }

            var across = (v - along * direction).Length();
            // Sideways distance counts double, favouring widgets in line. Pressing right, one 100
            // across and 10 down scores 120 and beats one 60 across and 40 down, which scores 140.
            var score = along + 2f * across;
            // On equal scores the earlier node in the layout stays the choice.
            if (score < bestScore)
            {
                bestScore = score;
                best = j;
            }
        }

        // With nothing in that direction the selection stays put; unlike Tab, it does not wrap
        // round.
        if (best >= 0)
        {
            Select(_layout.Nodes[best].Object, true, true);
        }
    }
}
