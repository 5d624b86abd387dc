using Reef.Assets;
using Reef.Events;

namespace Reef.Physics;

/// <summary>Makes the physics and pointer-event components known to scene and prefab documents by name.</summary>
public static class PhysicsComponents
{
    /// <summary>Registers the components; safe to call more than once.</summary>
    public static void Register()
    {
        ComponentRegistry.Register<BoxCollider>();
        ComponentRegistry.Register<SphereCollider>();
        ComponentRegistry.Register<CapsuleCollider>();
        ComponentRegistry.Register<MeshCollider>();
        ComponentRegistry.Register<Rigidbody>();
        ComponentRegistry.Register<BoxCollider2D>();
        ComponentRegistry.Register<CircleCollider2D>();
        ComponentRegistry.Register<Rigidbody2D>();
        ComponentRegistry.Register<EventSystem>();
        ComponentRegistry.Register<GraphicRaycaster>();
        ComponentRegistry.Register<PhysicsRaycaster>();
        ComponentRegistry.Register<Physics2DRaycaster>();
    }
}
