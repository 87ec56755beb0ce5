/*
 * Reflects once per behaviour type on which of four frame steps it overrides and caches the answer
 * under a lock, so later components of that type cost only a dictionary lookup.
 */
using System.Reflection;

namespace Velocrag.Engine.Core;

/// <summary>Which life-cycle steps a behaviour type overrides (so the frame only visits those).</summary>
internal sealed class BehaviourInfo
{
    private static readonly Dictionary<Type, BehaviourInfo> Cache = new();

    public bool HasUpdate;
    public bool HasFixedUpdate;
    public bool HasLateUpdate;
    public bool HasOnGui;

    public static BehaviourInfo Get(Type t)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(t, out var info))
            {
                info = new BehaviourInfo
                {
                    HasUpdate = Overrides(t, "Update"),
                    HasFixedUpdate = Overrides(t, "FixedUpdate"),
                    HasLateUpdate = Overrides(t, "LateUpdate"),
                    HasOnGui = Overrides(t, "OnGUI"),
                };
                Cache[t] = info;
            }

            return info;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be the virtual method on Behaviour itself, so a method that
        // hides it with "new" does not count, while an override inherited from an intermediate
        // class does.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
