using Reef.Core;

namespace Reef.Assets;

/// <summary>
/// Installs the engine's decoders of bundle entries beyond text (texture, sprite, prefab, scene) and the scene
/// source for bundle scenes. The start-up calls it once, before the first bundle loads; calling it again does
/// no harm, and is needed after an engine reset, which forgets the scene sources.
/// </summary>
public static class BundleDecoderSetup
{
    /// <summary>Registers the texture, sprite, prefab and scene decoders and adds <see cref="BundleSceneSource.Shared"/> to the scene manager.</summary>
    public static void RegisterDefaults()
    {
        BundleDecoders.Register<Texture2D>(BundleObjectType.Texture, TextureDecoder.Decode);
        BundleDecoders.Register<Sprite>(BundleObjectType.Sprite, SpriteDecoder.Decode);
        BundleDecoders.Register<GameObject>(BundleObjectType.Prefab, PrefabDecoder.Decode);
        BundleDecoders.Register<SceneAsset>(BundleObjectType.Scene, SceneDecoder.Decode);
        BundleDecoders.Register<Animation.AnimationClip>(BundleObjectType.AnimationClip, AnimationDecoders.DecodeClip);
        BundleDecoders.Register<Animation.AnimatorController>(BundleObjectType.AnimatorController, AnimationDecoders.DecodeController);
        BundleDecoders.Register<Graphics.RenderPipelineAsset>(BundleObjectType.RenderPipelineSettings, PipelineDecoder.Decode);
        SceneManager.AddSource(BundleSceneSource.Shared);
    }
}
