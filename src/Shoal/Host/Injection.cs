using Reef.Core;

namespace Shoal;

/// <summary>A name paired with a scene object, for scripts to create and read; saved with the component that holds it.</summary>
[Serializable]
public class Injection
{
    /// <summary>The name scripts look the object up by.</summary>
    public string? name;

    /// <summary>The scene object.</summary>
    public GameObject? value;
}
