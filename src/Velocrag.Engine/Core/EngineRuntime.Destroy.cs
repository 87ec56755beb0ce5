/*
 * Destruction runs in two phases: the public Destroy calls only queue their target, and
 * ProcessDestroys later drains the component queue, then the object queue. A tree is first
 * disabled from the top down and then destroyed from the bottom up, with exceptions from behaviour
 * handlers passed to Fault so that the rest still goes. Destroyed items are only flagged along the
 * way; CompactLists drops them from the engine's lists at the end, once no loop here is walking
 * those lists.
 */
using Velocrag.Engine.Scenes;

namespace Velocrag.Engine.Core;

// Destroys at the end of the frame (objects bottom-up, components), scene survival and unloading.
public sealed partial class EngineRuntime
{
    // ---------------------------------------------------------------- destroy and scene survival

    public void Destroy(GameObject target)
    {
        // PendingDestroy keeps an object from being queued twice, without a search of the queue.
        if (target.IsDestroyed || target.PendingDestroy)
        {
            return;
        }

        target.PendingDestroy = true;
        _destroyQueue.Add(target);
    }

    public void Destroy(Component target)
    {
        // A transform cannot go without its object, so the request becomes one for the whole
        // object.
        if (target is Transform)
        {
            Destroy(target.gameObject);
            return;
        }

        if (!target.IsDestroyed && !_componentDestroyQueue.Contains(target))
        {
            _componentDestroyQueue.Add(target);
        }
    }

    /// <summary>Destroys an object now (used by scene unloads and shutdown).</summary>
    public void DestroyImmediate(GameObject target)
    {
        DestroyTree(target, true);
        CompactLists();
    }

    public void DontDestroyOnLoad(GameObject target)
    {
        // Survival is decided per root, so keeping a child keeps its entire tree, and all of it
        // leaves its scene.
        var root = target.transform.Root.gameObject;
        root.Persistent = true;
        MarkScene(root, null);
    }

    private static void MarkScene(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        foreach (var c in go.transform.Children)
        {
            MarkScene(c.gameObject, scene);
        }
    }

    private void ProcessDestroys()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            // The count is read again on each turn because OnDestroy may queue more components,
            // which then go in this pass. Components queued during the object pass below stay for
            // the next call.
            for (var i = 0; i < _componentDestroyQueue.Count; i++)
            {
                DestroyComponentNow(_componentDestroyQueue[i]);
            }

            _componentDestroyQueue.Clear();
        }

        if (_destroyQueue.Count > 0)
        {
            // Destroy handlers may destroy more; those go in the same pass.
            for (var i = 0; i < _destroyQueue.Count; i++)
            {
                DestroyTree(_destroyQueue[i], true);
            }

            _destroyQueue.Clear();
        }

        CompactLists();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            Scheduler.StopAll(b);
            DisableIfEnabled(b);
            // A behaviour whose Awake never ran gets no OnDestroy either.
            if (b.Awoken)
            {
                try
                {
                    b.OnDestroy();
                }
                catch (Exception e)
                {
                    Fault(e, b, "OnDestroy");
                }
            }

            _behavioursRemoved = true;
        }

        c.IsDestroyed = true;
        c.gameObject.RemoveComponent(c);
    }

    private void DestroyTree(GameObject go, bool detach)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        // Disable steps run top-down while the tree is still whole, destroy steps bottom-up.
        if (go.ActiveInHierarchy)
        {
            // Handlers run here can still reach parents, children and sibling components, since
            // nothing in the tree is flagged destroyed yet.
            DisableTree(go);
        }

        DestroyBottomUp(go);
        if (detach)
        {
            var parent = go.transform.Parent;
            parent?.DetachChildForDestroy(go.transform);
            go.transform.ClearParentForDestroy();
        }
    }

    private void DisableTree(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is Behaviour b && !b.IsDestroyed)
            {
                Scheduler.StopAll(b);
                DisableIfEnabled(b);
            }
        }

        foreach (var child in go.transform.Children)
        {
            // Children already inactive are skipped, as their behaviours were disabled when they
            // became inactive.
            if (child.gameObject.ActiveInHierarchy)
            {
                DisableTree(child.gameObject);
            }
        }
    }

    private void DestroyBottomUp(GameObject go)
    {
        foreach (var child in go.transform.Children)
        {
            DestroyBottomUp(child.gameObject);
        }

        foreach (var c in go.Components)
        {
            if (c is Behaviour b && !b.IsDestroyed)
            {
                Scheduler.StopAll(b);
                if (b.Awoken)
                {
                    try
                    {
                        b.OnDestroy();
                    }
                    catch (Exception e)
                    {
                        Fault(e, b, "OnDestroy");
                    }
                }
            }

            c.IsDestroyed = true;
        }

        go.IsDestroyed = true;
        go.PendingDestroy = false;
        _objectsRemoved = true;
        // Set even for an object without behaviours; the only cost is one extra sweep in
        // CompactLists.
        _behavioursRemoved = true;
    }

    private void CompactLists()
    {
        if (_objectsRemoved)
        {
            _objects.RemoveAll(static o => o.IsDestroyed);
            _objectsRemoved = false;
        }

        if (_behavioursRemoved)
        {
            _updaters.RemoveAll(static b => b.IsDestroyed);
            _fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
            _lateUpdaters.RemoveAll(static b => b.IsDestroyed);
            _guiHandlers.RemoveAll(static b => b.IsDestroyed);
            _pendingStart.RemoveAll(static b => b.IsDestroyed);
            _behavioursRemoved = false;
        }
    }

    /// <summary>Destroys every object that does not survive scene loads (part of a scene load).</summary>
    internal void UnloadSceneObjects()
    {
        // Roots are gathered before any is destroyed, because handlers may create objects and
        // changing _objects would break the enumeration. Children need no entry, as DestroyTree
        // reaches them through their root.
        var roots = new List<GameObject>();
        foreach (var o in _objects)
        {
            if (o.transform.Parent == null && !o.Persistent && !o.IsDestroyed)
            {
                roots.Add(o);
            }
        }

        foreach (var r in roots)
        {
            DestroyTree(r, false);
        }

        // Persistent objects that are still queued stay in the queue for ProcessDestroys.
        _destroyQueue.RemoveAll(static o => o.IsDestroyed);
        CompactLists();
    }
}
