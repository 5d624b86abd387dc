namespace Reef.Graphics;

/// <summary>One blended component of every known type: what a camera's volumes add up to this frame.</summary>
public sealed class VolumeStack
{
    internal Dictionary<Type, VolumeComponent> Components { get; } = [];

    /// <summary>The blended component of type <typeparamref name="T"/> (defaults when no volume overrides it).</summary>
    public T GetComponent<T>() where T : VolumeComponent, new() => (T)GetComponent(typeof(T));

    /// <summary>The blended component of a type.</summary>
    public VolumeComponent GetComponent(Type type)
    {
        if (!Components.TryGetValue(type, out var component))
        {
            VolumeManager.instance.Register(type);
            Components[type] = component = (VolumeComponent)Activator.CreateInstance(type)!;
        }
        return component;
    }
}
