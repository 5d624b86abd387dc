namespace Reef.Assets;

/// <summary>
/// The type tag of a bundle entry: says how its bytes are laid out and which decoder turns them into an engine
/// object. Values are stored in the file, so they never change; values from 1000 up are free for other uses.
/// </summary>
public enum BundleObjectType : ushort
{
    /// <summary>UTF-8 text or arbitrary bytes, decoded to a <see cref="TextAsset"/>.</summary>
    Text = 1,

    /// <summary>PNG bytes.</summary>
    Texture = 2,

    /// <summary>A <see cref="SpriteRecord"/>; the entry's first reference is its texture.</summary>
    Sprite = 3,

    /// <summary>A prefab document as UTF-8 JSON.</summary>
    Prefab = 4,

    /// <summary>A scene document as UTF-8 JSON.</summary>
    Scene = 5,

    /// <summary>A material description.</summary>
    Material = 6,

    /// <summary>A shader source.</summary>
    Shader = 7,

    /// <summary>A compute shader source.</summary>
    ComputeShader = 8,

    /// <summary>Mesh data.</summary>
    Mesh = 9,

    /// <summary>Render pipeline settings.</summary>
    RenderPipelineSettings = 10,

    /// <summary>An animation clip as UTF-8 JSON.</summary>
    AnimationClip = 11,

    /// <summary>A <see cref="VideoRecord"/>: a path or the video's bytes.</summary>
    Video = 12,

    /// <summary>An animator controller as UTF-8 JSON; its references are the clips of its states.</summary>
    AnimatorController = 13,
}
