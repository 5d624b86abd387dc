namespace Reef.Core;

// Which call-ins a behaviour type overrides; found once per type so that per-frame lists hold only the
// behaviours that need them.
[Flags]
internal enum CallIns
{
    None = 0,
    FixedUpdate = 1 << 0,
    Update = 1 << 1,
    LateUpdate = 1 << 2,
    Gui = 1 << 3,
    ParentChanged = 1 << 4,
    ChildrenChanged = 1 << 5,
    ApplicationEvents = 1 << 6,
    VisibilityEvents = 1 << 7,
    PhysicsMessages = 1 << 8,
}
