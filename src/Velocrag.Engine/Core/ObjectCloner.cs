/*
 * Duplicates an object and its descendants in passes. CopyTree builds the whole copy and records
 * every source-to-copy pair in a map, CopyMembers then fills the new components by reflection, and
 * OnClonedFrom runs last. The split matters because a field may refer to an object deeper in the
 * tree, whose copy must exist before Remap can look it up. Clone keeps engine.SuspendCreation
 * raised during these passes and hands the new objects to FinishCreation afterwards.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Velocrag.Engine.Core;

/// <summary>
/// Copies a live object tree: names, tags, layers, active flags, local placement and every component's public
/// fields and settable public properties. References to objects and components inside the copied tree point
/// to their copies; other references are shared. The root is named original + "(Clone)".
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Shared by all clones; Members reads and fills it only while holding a lock on the dictionary
    /// itself.
    /// </summary>
    private static readonly Dictionary<Type, MemberInfo[]> MemberCache = new();

    public static GameObject Clone(EngineRuntime engine, GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        // Keys compare by reference, so a component type that overrides Equals cannot make two
        // distinct sources share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var created = new List<GameObject>();
        var pairs = new List<(Component Source, Component Copy)>();
        // A counter, not a flag: a clone started while this one runs raises it further, and it
        // returns to its old value only when the outer clone ends too.
        engine.SuspendCreation++;
        GameObject root;
        try
        {
            root = CopyTree(engine, original, parent, map, created, pairs);
            root.Name = original.Name + "(Clone)";
            // Without a parent the local values copied from a nested original would lose its
            // ancestors' share, so the root takes the world values instead. With a parent the
            // local values stand, and the copy sits relative to that parent as the original did to
            // its own.
            if (parent == null)
            {
                root.transform.LocalPosition = original.transform.Position;
                root.transform.LocalRotation = original.transform.Rotation;
                root.transform.LocalScale = original.transform.LossyScale;
            }

            if (rotation is { } r)
            {
                root.transform.Rotation = r;
            }

            if (position is { } p)
            {
                root.transform.Position = p;
            }

            // Starts only once the map holds the full tree; doing this inside CopyTree would leave
            // references to later siblings pointing at the originals.
            foreach (var (source, copy) in pairs)
            {
                CopyMembers(source, copy, map);
            }

            // A separate loop, so each hook sees a tree in which every component already has its
            // copied members.
            foreach (var (source, copy) in pairs)
            {
                copy.OnClonedFrom(source);
            }
        }
        finally
        {
            // Lowered even when a constructor or property setter throws; the exception then skips
            // FinishCreation.
            engine.SuspendCreation--;
        }

        engine.FinishCreation(created);
        return root;
    }

    /// <summary>
    /// Recurses parent first, so created and pairs list an object before its descendants, and the
    /// object's own components before those of its children.
    /// </summary>
    private static GameObject CopyTree(EngineRuntime engine, GameObject source, Transform? parent, Dictionary<object, object> map, List<GameObject> created, List<(Component, Component)> pairs)
    {
        var go = new GameObject(engine, source.Name, parent) { Tag = source.Tag, Layer = source.Layer };
        created.Add(go);
        map[source] = go;
        map[source.transform] = go.transform;
        go.transform.LocalPosition = source.transform.LocalPosition;
        go.transform.LocalRotation = source.transform.LocalRotation;
        go.transform.LocalScale = source.transform.LocalScale;
        if (!source.ActiveSelf)
        {
            go.SetActive(false);
        }

        foreach (var c in source.Components)
        {
            // The new object already has its transform, placed above. A destroyed component gets
            // no map entry, so a reference to it keeps pointing at the source's instance.
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            // Needs a public parameterless constructor on the component type; without one this
            // throws and the clone is abandoned.
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            map[c] = copy;
            pairs.Add((c, copy));
            // Members leaves out properties declared by Behaviour, so the flag is carried over
            // here, before the component is attached.
            if (c is Behaviour b)
            {
                ((Behaviour)copy).enabled = b.enabled;
            }

            go.AddComponent(copy);
        }

        foreach (var child in source.transform.Children)
        {
            CopyTree(engine, child.gameObject, go.transform, map, created, pairs);
        }

        return go;
    }

    private static void CopyMembers(Component source, Component copy, Dictionary<object, object> map)
    {
        foreach (var m in Members(source.GetType()))
        {
            object? value = m is FieldInfo f ? f.GetValue(source) : ((PropertyInfo)m).GetValue(source);
            value = Remap(value, map);
            if (m is FieldInfo ff)
            {
                ff.SetValue(copy, value);
            }
            else
            {
                ((PropertyInfo)m).SetValue(copy, value);
            }
        }
    }

    /// <summary>
    /// Only objects and components are in the map. Arrays and lists are copied anew at each place
    /// they occur, so two fields sharing one list end up with two separate lists.
    /// </summary>
    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array when !array.GetType().GetElementType()!.IsValueType:
                var arrayCopy = (Array)array.Clone();
                for (var i = 0; i < arrayCopy.Length; i++)
                {
                    arrayCopy.SetValue(Remap(arrayCopy.GetValue(i), map), i);
                }

                return arrayCopy;
            case Array valueArray:
                return valueArray.Clone();
            // Matches List<T> itself, not classes derived from it. Those, like dictionaries, plain
            // objects and structs holding references, fall to the default case and are passed on
            // unchanged.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    listCopy.Add(Remap(item, map));
                }

                return listCopy;
            default:
                return value;
        }
    }

    private static MemberInfo[] Members(Type t)
    {
        lock (MemberCache)
        {
            if (MemberCache.TryGetValue(t, out var members))
            {
                return members;
            }

            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            var list = new List<MemberInfo>();
            foreach (var f in t.GetFields(flags))
            {
                if (!f.IsInitOnly && !f.IsLiteral)
                {
                    list.Add(f);
                }
            }

            foreach (var p in t.GetProperties(flags))
            {
                // Indexers need arguments and are left out, as are the base classes' own
                // properties. Listed after the fields, so a setter runs on a copy whose public
                // fields are already filled.
                if (p.SetMethod is { IsPublic: true } && p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 &&
                    p.DeclaringType != typeof(Component) && p.DeclaringType != typeof(Behaviour))
                {
                    list.Add(p);
                }
            }

            members = list.ToArray();
            MemberCache[t] = members;
            return members;
        }
    }
}
