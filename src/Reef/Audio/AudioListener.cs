using Reef.Core;

namespace Reef.Audio;

/// <summary>
/// Marks the object from which a scene is heard. The desktop engine plays no sound, so the listener only
/// keeps its place in the hierarchy for code that looks it up.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The master volume, 0 to 1.</summary>
    public static float volume { get; set; } = 1f;
}
