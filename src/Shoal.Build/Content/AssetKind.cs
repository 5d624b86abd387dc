namespace Shoal.Build.Content;

/// <summary>The kinds of object a manifest can put into a bundle.</summary>
public enum AssetKind
{
    /// <summary>A PNG image.</summary>
    Texture,

    /// <summary>A rectangle of a texture with pivot, pixels per unit and border.</summary>
    Sprite,

    /// <summary>A prefab document.</summary>
    Prefab,

    /// <summary>A scene document.</summary>
    Scene,

    /// <summary>Any file's bytes, read as a text asset.</summary>
    Text,

    /// <summary>An animation clip document.</summary>
    AnimationClip,

    /// <summary>An animator controller document; it refers to its clips.</summary>
    AnimatorController,

    /// <summary>A render pipeline asset: a JSON document naming renderers and their features.</summary>
    RenderPipeline,
}
