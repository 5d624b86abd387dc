using Reef.Core;

namespace Shoal;

/// <summary>Tells one handler when its object (or the component itself) is destroyed.</summary>
public sealed class DestroyDetector : Behaviour
{
    /// <summary>Called with the component's object when the component is destroyed.</summary>
    public Action<GameObject>? onDestroy { get; set; }

    /// <summary>The object's detector, added when it has none; null for a missing or destroyed object.</summary>
    public static DestroyDetector? Get(GameObject? go)
    {
        if (go is null || !Reef.Core.Object.IsAlive(go))
            return null;
        return go.GetComponent<DestroyDetector>() ?? go.AddComponent<DestroyDetector>();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        var handler = onDestroy;
        onDestroy = null;
        handler?.Invoke(gameObject);
    }
}
