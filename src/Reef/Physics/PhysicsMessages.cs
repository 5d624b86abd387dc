using Reef.Core;

namespace Reef.Physics;

// Hands a contact message to the behaviours of an object that listen for physics messages.
internal static class PhysicsMessages
{
    public static void ToObject(GameObject go, Action<Behaviour> deliver)
    {
        if (!Core.Object.IsAlive(go)) return;
        foreach (var component in go.GetAllComponents())
        {
            if (component is not Behaviour b || (b.callIns & CallIns.PhysicsMessages) == 0) continue;
            deliver(b);
        }
    }
}
