using Object = Reef.Core.Object;

namespace Reef.Graphics;

/// <summary>An asset of volume components, at most one of each type.</summary>
public sealed class VolumeProfile : Object
{
    /// <summary>The components in the order they were added.</summary>
    public List<VolumeComponent> components { get; } = [];

    /// <summary>Adds a component of type <typeparamref name="T"/> (every override switched to <paramref name="overrides"/>); an error when one is there.</summary>
    public T Add<T>(bool overrides = false) where T : VolumeComponent, new() => (T)Add(typeof(T), overrides);

    /// <summary>Adds a component of a type.</summary>
    public VolumeComponent Add(Type type, bool overrides = false)
    {
        if (components.Any(c => c.GetType() == type)) throw new InvalidOperationException("the profile already has a " + type.Name);
        var component = (VolumeComponent)Activator.CreateInstance(type)!;
        component.SetAllOverridesTo(overrides);
        components.Add(component);
        VolumeManager.instance.Register(type);
        return component;
    }

    /// <summary>The component of type <typeparamref name="T"/>, if the profile has one.</summary>
    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        foreach (var c in components)
        {
            if (c is T typed)
            {
                component = typed;
                return true;
            }
        }
        component = null!;
        return false;
    }

    /// <summary>Whether the profile has a component of type <typeparamref name="T"/>.</summary>
    public bool Has<T>() where T : VolumeComponent => components.Any(c => c is T);

    /// <summary>Removes the component of type <typeparamref name="T"/>.</summary>
    public void Remove<T>() where T : VolumeComponent => components.RemoveAll(c => c is T);

    /// <summary>A copy with components of its own (same values and switches).</summary>
    protected override Object CreateCopy()
    {
        var copy = new VolumeProfile { name = name };
        foreach (var c in components)
        {
            var clone = copy.Add(c.GetType());
            clone.active = c.active;
            clone.ResetTo(c);
        }
        return copy;
    }
}
