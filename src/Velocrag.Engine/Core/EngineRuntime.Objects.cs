/*
 * Finds live objects, and drives behaviours through Awake, OnEnable and OnDisable as objects are
 * created, activated or copied. Register must come before components are added, because it sets
 * the DeferCreation and ActiveInHierarchy values that OnComponentAdded reads. Creation steps run
 * at once on an active object, or wait for RunDeferredCreation while a tree is being built. Two
 * flags on each behaviour hold the order together: Awoken lets Awake run only once, and
 * EnabledCalled pairs each OnDisable with an earlier OnEnable.
 */
using System.Numerics;
using Velocrag.Engine.Content;
using Velocrag.Engine.Scenes;

namespace Velocrag.Engine.Core;

// Objects: look-ups by name, tag and type, creation steps, activation and enable changes, instantiation.
public sealed partial class EngineRuntime
{
    // ---------------------------------------------------------------- look-ups

    /// <summary>The first active object with the name; a "/"-separated path starts at a root object.</summary>
    public GameObject? Find(string name)
    {
        if (name.Contains('/', StringComparison.Ordinal))
        {
            // For "/A/B/C" the path becomes "A/B/C", the root name "A" and the rest "B/C"; "/A"
            // leaves an empty rest and yields the root itself.
            var path = name.StartsWith('/') ? name[1..] : name;
            var slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            var rest = slash < 0 ? "" : path[(slash + 1)..];
            foreach (var o in _objects)
            {
                if (o.transform.Parent == null && Live(o) && string.Equals(o.Name, rootName, StringComparison.Ordinal))
                {
                    var t = rest.Length == 0 ? o.transform : o.transform.Find(rest);
                    // If the rest of the path is missing or inactive under this root, the search
                    // goes on with the next root of the same name.
                    if (t != null && Live(t.gameObject))
                    {
                        return t.gameObject;
                    }
                }
            }

            return null;
        }

        foreach (var o in _objects)
        {
            if (Live(o) && string.Equals(o.Name, name, StringComparison.Ordinal))
            {
                return o;
            }
        }

        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
        {
            if (Live(o) && o.CompareTag(tag))
            {
                return o;
            }
        }

        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in _objects)
        {
            if (Live(o) && o.CompareTag(tag))
            {
                list.Add(o);
            }
        }

        return list.ToArray();
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (Live(o))
            {
                var c = o.GetComponent<T>();
                if (c != null)
                {
                    return c;
                }
            }
        }

        return null;
    }

    public T[] FindObjectsOfType<T>() where T : class
    {
        // Indexed loops: a foreach over each object's component list would box an enumerator per object.
        List<T>? list = null;
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (Live(o))
            {
                var comps = o.Components;
                for (var k = 0; k < comps.Count; k++)
                {
                    // T may be an interface or base class, and one object can contribute several
                    // matches.
                    if (comps[k] is T t && !comps[k].IsDestroyed)
                    {
                        (list ??= new List<T>()).Add(t);
                    }
                }
            }
        }

        return list == null ? [] : list.ToArray();
    }

    /// <summary>
    /// An object queued for destruction still counts as live until the queue is processed, since
    /// Destroy changes neither flag.
    /// </summary>
    private static bool Live(GameObject o) => o.ActiveInHierarchy && !o.IsDestroyed;

    // ---------------------------------------------------------------- creation

    internal void Register(GameObject go)
    {
        go.Scene = Scenes.ActiveScene;
        go.DeferCreation = IsBuildingScene || SuspendCreation > 0;
        var parent = go.transform.Parent;
        // Reads the parent's stored state instead of walking up the tree, so a parent has to be
        // registered before its children.
        go.ActiveInHierarchy = go.ActiveSelf && (parent == null || parent.gameObject.ActiveInHierarchy);
        _objects.Add(go);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b)
        {
            return;
        }

        // Membership of the frame lists depends on the type alone, so disabled behaviours and
        // those on inactive objects are added too.
        var info = BehaviourInfo.Get(b.GetType());
        if (info.HasUpdate)
        {
            _updaters.Add(b);
        }

        if (info.HasFixedUpdate)
        {
            _fixedUpdaters.Add(b);
        }

        if (info.HasLateUpdate)
        {
            _lateUpdaters.Add(b);
        }

        if (info.HasOnGui)
        {
            _guiHandlers.Add(b);
        }

        var go = b.gameObject;
        // Otherwise Awake comes later: from RunDeferredCreation for a deferred object, or from
        // RefreshActive when an inactive one is first activated.
        if (!go.DeferCreation && go.ActiveInHierarchy)
        {
            Create(b);
        }
    }

    private void Create(Behaviour b)
    {
        if (b.Awoken || b.IsDestroyed)
        {
            return;
        }

        // Set before Awake is called, so that a handler which toggles the object's activity cannot
        // make Awake run a second time.
        b.Awoken = true;
        _pendingStart.Add(b);
        try
        {
            b.Awake();
        }
        catch (Exception e)
        {
            Fault(e, b, "Awake");
        }

        // Awake may have disabled, deactivated or destroyed the behaviour, and a change of enabled
        // inside it may already have led to OnEnable, so everything is checked afresh.
        if (b.enabled && !b.IsDestroyed && b.gameObject.ActiveInHierarchy && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            try
            {
                b.OnEnable();
            }
            catch (Exception e)
            {
                Fault(e, b, "OnEnable");
            }
        }
    }

    /// <summary>Runs the creation (and enable) steps of objects that were waiting for a builder or a clone to finish.</summary>
    internal void RunDeferredCreation(List<GameObject>? only = null)
    {
        var list = only ?? _objects;

        // Creation steps may create objects; take the ones present now, in creation order.
        var count = list.Count;
        // Flags are cleared for the whole batch before the first Awake runs, so a component that a
        // handler adds to any active object in the batch is created at once and not missed.
        var batch = new List<GameObject>(count);
        for (var i = 0; i < count; i++)
        {
            if (list[i].DeferCreation)
            {
                list[i].DeferCreation = false;
                batch.Add(list[i]);
            }
        }

        foreach (var go in batch)
        {
            // Inactive objects lose their deferral without being created; RefreshActive runs
            // Create when they first become active.
            if (!go.ActiveInHierarchy || go.IsDestroyed)
            {
                continue;
            }

            // Iterates over a copy because Awake may add components, which OnComponentAdded
            // creates by itself.
            foreach (var c in go.Components.ToArray())
            {
                if (c is Behaviour b)
                {
                    Create(b);
                }
            }
        }
    }

    // ---------------------------------------------------------------- activation

    internal void RefreshActive(GameObject go)
    {
        var parent = go.transform.Parent;
        var now = go.ActiveSelf && (parent == null || parent.gameObject.ActiveInHierarchy);
        // An unchanged effective state ends the work here, for example when ActiveSelf is switched
        // on beneath an inactive parent.
        if (now == go.ActiveInHierarchy)
        {
            return;
        }

        // The shared list works as a stack, which saves an allocation per call. If this call holds
        // entries 0 to 2 and a handler triggers another RefreshActive, the nested call uses
        // entries from 3 on and removes only those before returning.
        var changed = _activationScratch;
        var start = changed.Count;
        CollectChanged(go, now, changed);
        var end = changed.Count;
        for (var i = start; i < end; i++)
        {
            // The whole subtree gets its new state before any handler runs, so handlers never see
            // a half-switched tree.
            changed[i].ActiveInHierarchy = now;
        }

        for (var i = start; i < end; i++)
        {
            var o = changed[i];
            // Deferred objects keep just the new flag; their creation steps follow in
            // RunDeferredCreation.
            if (o.DeferCreation || o.IsDestroyed)
            {
                continue;
            }

            var comps = o.Components;
            // An indexed loop tolerates components added by a handler, where an enumerator would
            // throw.
            for (var c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not Behaviour b || b.IsDestroyed)
                {
                    continue;
                }

                if (now)
                {
                    if (!b.Awoken)
                    {
                        Create(b);
                    }
                    else if (b.enabled && !b.EnabledCalled && o.ActiveInHierarchy)
                    {
                        // The activity check above is needed because an earlier handler in this
                        // loop may have deactivated the object again.
                        b.EnabledCalled = true;
                        try
                        {
                            b.OnEnable();
                        }
                        catch (Exception e)
                        {
                            Fault(e, b, "OnEnable");
                        }
                    }
                }
                else
                {
                    Scheduler.StopAll(b);
                    DisableIfEnabled(b);
                }
            }
        }

        changed.RemoveRange(start, end - start);
    }

    private static void CollectChanged(GameObject go, bool now, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.transform.Children)
        {
            var c = child.gameObject;
            // A child with ActiveSelf off stays inactive whatever its parent does, so its whole
            // branch is left out.
            if (c.ActiveSelf && c.ActiveInHierarchy != now)
            {
                CollectChanged(c, now, into);
            }
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // Before Awake only the enabled value itself matters, because Create reads it later; on an
        // inactive object RefreshActive does so on activation.
        if (!b.Awoken || b.IsDestroyed || !b.gameObject.ActiveInHierarchy)
        {
            return;
        }

        if (b.enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            try
            {
                b.OnEnable();
            }
            catch (Exception e)
            {
                Fault(e, b, "OnEnable");
            }
        }
        else if (!b.enabled)
        {
            // Unlike deactivation in RefreshActive, this does not stop the behaviour's coroutines.
            DisableIfEnabled(b);
        }
    }

    private void DisableIfEnabled(Behaviour b)
    {
        if (!b.EnabledCalled)
        {
            return;
        }

        // Cleared before the handler runs, so disabling again from within OnDisable does not call
        // it twice.
        b.EnabledCalled = false;
        try
        {
            b.OnDisable();
        }
        catch (Exception e)
        {
            Fault(e, b, "OnDisable");
        }
    }

    // ---------------------------------------------------------------- instantiate

    /// <summary>Copies a live object and its children; the copy is named original + "(Clone)" and its creation steps run inside this call.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null) =>
        ObjectCloner.Clone(this, original, parent, null, null);

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(this, original, parent, position, rotation);

    /// <summary>Builds an object tree from a template; named template name + "(Clone)"; creation steps run inside this call.</summary>
    public GameObject? Instantiate(Template template, Transform? parent = null) =>
        template.Instantiate(this, parent, null, null);

    public GameObject? Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(this, parent, position, rotation);

    /// <summary>Finishes an object tree made by a clone or a template: creation steps now, or with the scene being built.</summary>
    internal void FinishCreation(List<GameObject> created)
    {
        // The objects keep DeferCreation set, so their Awake waits until RunDeferredCreation
        // reaches them and can then find the rest of the scene in place.
        if (IsBuildingScene)
        {
            return;
        }

        RunDeferredCreation(created);
    }
}
