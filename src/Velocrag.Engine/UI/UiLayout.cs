/*
 * Flattens the enabled top-level canvases and their widget trees into one array of nodes, each
 * parent ahead of its children, so that drawing can walk it forwards and hit testing backwards.
 * Build gives each canvas a root node that scales canvas units to pixels, then Visit recurses
 * through the children while LayoutNode derives each node from its parent's. Raycast and IndexOf
 * answer from the last Build. TryLayoutChain works out the rectangle and matrix of a single
 * transform by walking up its parents, without using the node array.
 */
using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.UI;

/// <summary>
/// The UI layout pass: the enabled canvases in drawing order and, each frame, their widget trees flattened into
/// <see cref="Nodes"/> (hierarchy order, each with its local rectangle, local-to-screen matrix, screen bounds, clip
/// and opacity) by the rect transform rule.
/// </summary>
internal sealed class UiLayout(Func<Vector2> screenNow)
{
    private readonly Func<Vector2> _screenNow = screenNow;
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Only ever counts up, so a canvas that is registered again goes behind none of the earlier
    /// ones with an equal sorting order.
    /// </summary>
    private int _enableCounter;
    private float _unscaledTime;

    /// <summary>This frame's nodes; the first <see cref="Count"/> are in use.</summary>
    public UiNode[] Nodes { get; private set; } = new UiNode[128];

    /// <summary>
    /// Build sets this to zero and Add raises it; entries from here on are left over from earlier
    /// layouts and must not be read.
    /// </summary>
    public int Count { get; private set; }

    /// <summary>The window size the layout was made for.</summary>
    public Vector2 Screen { get; private set; } = new(1280f, 720f);

    public void Register(Canvas canvas)
    {
        // A second registration keeps the first place in the order and does not lay the canvas out
        // twice.
        if (!_canvases.Contains(canvas))
        {
            canvas.EnableOrder = ++_enableCounter;
            _canvases.Add(canvas);
        }
    }

    public void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>The topmost widget object at a window pixel, from the current layout.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        // Runs backwards because later nodes are drawn over earlier ones, so a child is found
        // before its parent.
        for (var i = Count - 1; i >= 0; i--)
        {
            ref var n = ref Nodes[i];
            // The clip is in screen pixels and takes the point as it is, while the rectangle is in
            // local units and needs the point taken back through the inverse matrix. A rotated
            // widget is thus hit by its turned shape, not its bounding box. A widget scaled to
            // zero has no inverse and cannot be hit.
            if (n.HitArea && n.Clip.Contains(screenPoint) && Matrix3x2.Invert(n.World, out var inv) &&
                n.Local.Contains(Vector2.Transform(screenPoint, inv)))
            {
                return n.Object;
            }
        }

        return null;
    }

    public int IndexOf(GameObject target)
    {
        for (var i = 0; i < Count; i++)
        {
            if (ReferenceEquals(Nodes[i].Object, target))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Lays out every enabled top-level canvas for a window of <paramref name="screen"/> pixels.</summary>
    public void Build(Vector2 screen, float unscaledTime)
    {
        Count = 0;
        Screen = screen;
        _unscaledTime = unscaledTime;
        // Has to come before the loop, since the order of the canvases becomes the order of the
        // nodes and so the drawing order.
        SortCanvases();
        var screenRect = new Rect(0f, 0f, Screen.X, Screen.Y);
        for (var ci = 0; ci < _canvases.Count; ci++)
        {
            var canvas = _canvases[ci];
            // A nested canvas is reached as an ordinary child through the canvas above it;
            // starting from it here too would list its widgets twice.
            if (!canvas.IsActiveAndEnabled || IsNested(canvas))
            {
                continue;
            }

            canvas.UpdateScale(Screen);
            var idx = Add();
            // Add may have replaced the array, so the reference is taken after it. Visit adds more
            // nodes, which is why the array is indexed afresh once it returns.
            ref var n = ref Nodes[idx];
            n.Object = canvas.gameObject;
            n.Canvas = canvas;
            n.Local = new Rect(0f, 0f, canvas.Size.X, canvas.Size.Y);
            n.World = Matrix3x2.CreateScale(canvas.ScaleFactor);
            n.Bounds = screenRect;
            n.Clip = screenRect;
            n.Alpha = 1f;
            n.Parent = -1;
            Scan(canvas.gameObject, ref n, out var rt, out var hologram, out _);
            if (rt != null)
            {
                rt.rect = n.Local;
                rt.ScreenRect = n.Bounds;
            }

            if (hologram != null)
            {
                n.Alpha *= hologram.OpacityAt(_unscaledTime);
            }

            Visit(canvas.transform, idx);
            // The index just past the last descendant: a node at 3 with two leaf children at 4 and
            // 5 gets 6. The drawing pass uses it to see when a subtree is done.
            Nodes[idx].SubtreeEnd = Count;
        }
    }

    /// <summary>
    /// Depth first, in child order. Each node is laid out before its children are visited, because
    /// they start from its matrix, clip and opacity.
    /// </summary>
    private void Visit(Transform parent, int parentIndex)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.gameObject;
            // ActiveSelf is enough here: below an inactive object the walk never gets any further,
            // so its whole subtree is left out.
            if (!go.ActiveSelf || go.IsDestroyed)
            {
                continue;
            }

            var idx = Add();
            LayoutNode(idx, go, parentIndex);
            Visit(child, idx);
            Nodes[idx].SubtreeEnd = Count;
        }
    }

    private void LayoutNode(int idx, GameObject go, int parentIndex)
    {
        // Both references stay valid because both nodes exist already and nothing in this method
        // adds another.
        ref var p = ref Nodes[parentIndex];
        ref var n = ref Nodes[idx];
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
            rt.rect = n.Local;
            rt.ScreenRect = n.Bounds;
        }

        if (hologram != null)
        {
            // Multiplied into the inherited value, which the children then start from: 0.5 from
            // the parent and 0.8 here give 0.4 for the subtree.
            n.Alpha *= hologram.OpacityAt(_unscaledTime);
        }

        if (mask)
        {
            n.OwnClip = true;
            // Intersecting means a nested mask can only narrow the clip. A rotated mask clips to
            // its upright bounding box, so Bounds must be set first.
            n.Clip = n.Clip.Intersect(n.Bounds);
        }
    }

    /// <summary>
    /// Gathers in one pass what layout, hit testing and drawing need to know of an object's
    /// components. The RectTransform counts regardless of any enabled state, the others only while
    /// active and enabled.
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
                // A Graphic ends in this case and does not reach the Behaviour one, so only its
                // raycastTarget decides whether it makes the object a hit area.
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

                    // A pointer handler makes the whole rectangle hittable, even with no graphic
                    // on the object.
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
            // Anchors are fractions of the parent's rectangle. With a parent 200 wide, anchors 0
            // and 1, sizeDelta -20 and pivot 0.5, the width is 180 and the pivot lands at 100, so
            // the child covers 10 to 190.
            var aMin = pMin + rt.anchorMin * pSize;
            var aMax = pMin + rt.anchorMax * pSize;
            // Held at zero or more, so a sizeDelta that shrinks past nothing gives an empty
            // rectangle instead of a negative one.
            var size = Vector2.Max(Vector2.Zero, aMax - aMin + rt.sizeDelta);
            var pivotPos = aMin + (aMax - aMin) * rt.pivot + rt.anchoredPosition;
            // The local origin is the pivot, so scale and rotation act about it and the matrix's
            // translation is the pivot's position.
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
                var c = parentLocal.Center;
                // The rectangle keeps the parent's coordinates here, so its centre is moved to the
                // origin, scaled and turned there, and moved back.
                m = Matrix3x2.CreateTranslation(-c) * lm * Matrix3x2.CreateTranslation(c);
            }
        }

        // System.Numerics multiplies row vectors, so the left matrix applies first: the child's
        // own transform, then the parent's.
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
            // Takes the turn about Z out of the quaternion. For 30 degrees, Z is sin 15 and W is
            // cos 15, giving Atan2(0.5, 0.866), which is 30 degrees again.
            var angle = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            if (angle != 0f)
            {
                m *= Matrix3x2.CreateRotation(angle);
            }
        }

        return m;
    }

    /// <summary>
    /// Transforms all four corners, as any of them can be outermost after a turn: a 100 by 100
    /// square at 45 degrees has bounds about 141 wide.
    /// </summary>
    public static Rect BoundsOf(Rect local, Matrix3x2 world)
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
    /// Recurses up to the enabled canvas with no other enabled one above it, then applies
    /// ComputeChild on the way back down. It uses the window size of this moment and does not check
    /// whether objects are active. Returns false with default results when no such canvas is found.
    /// </summary>
    public bool TryLayoutChain(Transform t, out Rect local, out Matrix3x2 world)
    {
        var canvas = t.gameObject.GetComponent<Canvas>();
        if (canvas != null && canvas.enabled && !IsNested(canvas))
        {
            canvas.UpdateScale(_screenNow());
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
    /// Only enabled canvases among the ancestors count; under a disabled one, a canvas is still
    /// top-level.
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
    /// Insertion sort in place: the list keeps its order between frames, so it usually takes a
    /// single pass and allocates nothing.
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
    /// A lower sorting order comes first and is drawn beneath; equal ones go by when they were
    /// registered.
    /// </summary>
    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.EnableOrder < b.EnableOrder);

    /// <summary>
    /// Returns an index because growing replaces the array: a reference held across this call would
    /// keep writing to the old one.
    /// </summary>
    private int Add()
    {
        if (Count == Nodes.Length)
        {
            var grown = Nodes;
            Array.Resize(ref grown, grown.Length * 2);
            Nodes = grown;
        }

        // Clears what an earlier layout left in the slot.
        Nodes[Count] = default;
        return Count++;
    }
}
