/*
 * Works out which call-ins a behaviour type overrides and folds them into one CallIns mask. For
 * answers from the cache; on a miss, Detect looks up each row of Probes by reflection. A call-in
 * without a row there is not detected, even if a type overrides it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Reef.Core;

// Override detection by reflection, cached per behaviour type.
internal static class CallInTable
{
    /// <summary>
    /// Racing threads may run Detect twice for one type; both get the same mask, since it depends
    /// only on the type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, CallIns> Cache = new();

    /// <summary>
    /// Names are plain strings, so renaming a Behaviour method without its row silently stops
    /// detection. Rows sharing a flag tell only that at least one of those methods is overridden.
    /// </summary>
    private static readonly (string Method, Type[] Parameters, CallIns Flag)[] Probes =
    [
        ("OnFixedUpdate", Type.EmptyTypes, CallIns.FixedUpdate),
        ("OnUpdate", Type.EmptyTypes, CallIns.Update),
        ("OnLateUpdate", Type.EmptyTypes, CallIns.LateUpdate),
        ("OnGui", Type.EmptyTypes, CallIns.Gui),
        ("OnTransformParentChanged", Type.EmptyTypes, CallIns.ParentChanged),
        ("OnTransformChildrenChanged", Type.EmptyTypes, CallIns.ChildrenChanged),
        ("OnApplicationFocus", [typeof(bool)], CallIns.ApplicationEvents),
        ("OnApplicationPause", [typeof(bool)], CallIns.ApplicationEvents),
        ("OnApplicationQuit", Type.EmptyTypes, CallIns.ApplicationEvents),
        ("OnBecameVisible", Type.EmptyTypes, CallIns.VisibilityEvents),
        ("OnBecameInvisible", Type.EmptyTypes, CallIns.VisibilityEvents),
        ("OnCollisionEnter", [typeof(Physics.Collision)], CallIns.PhysicsMessages),
        ("OnCollisionStay", [typeof(Physics.Collision)], CallIns.PhysicsMessages),
        ("OnCollisionExit", [typeof(Physics.Collision)], CallIns.PhysicsMessages),
        ("OnTriggerEnter", [typeof(Physics.Collider)], CallIns.PhysicsMessages),
        ("OnTriggerStay", [typeof(Physics.Collider)], CallIns.PhysicsMessages),
        ("OnTriggerExit", [typeof(Physics.Collider)], CallIns.PhysicsMessages),
        ("OnCollisionEnter2D", [typeof(Physics.Collision2D)], CallIns.PhysicsMessages),
        ("OnCollisionStay2D", [typeof(Physics.Collision2D)], CallIns.PhysicsMessages),
        ("OnCollisionExit2D", [typeof(Physics.Collision2D)], CallIns.PhysicsMessages),
        ("OnTriggerEnter2D", [typeof(Physics.Collider2D)], CallIns.PhysicsMessages),
        ("OnTriggerStay2D", [typeof(Physics.Collider2D)], CallIns.PhysicsMessages),
        ("OnTriggerExit2D", [typeof(Physics.Collider2D)], CallIns.PhysicsMessages),
    ];

    public static CallIns For(Type type) => Cache.GetOrAdd(type, Detect);

    private static CallIns Detect(Type type)
    {
        var result = CallIns.None;
        foreach (var (method, parameters, flag) in Probes)
        {
            var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
            // The base definition must be Behaviour's, which rejects a same-named method declared
            // with new; the second test rejects Behaviour's own version. A subclass that merely
            // inherits an intermediate class's OnUpdate override still gets Update.
            if (info is not null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour))
                result |= flag;
        }
        return result;
    }
}
