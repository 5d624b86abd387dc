using Reef.Assets;
using Reef.Core;
using Reef.Graphics;

namespace Shoal;

/// <summary>
/// The host's one start-up sequence, shared by the player and every in-process run: the modules installed in a
/// fixed order, then the built-in scenes and the start-up scene. <see cref="Engine.Reset"/> forgets hooks and scene
/// sources, so whatever steps the engine after a reset boots again through here.
/// </summary>
public static class HostBoot
{
    /// <summary>The scene that brings the start-up object.</summary>
    public const string StartupScene = "InternalRes/Launcher";

    /// <summary>
    /// Installs, in this order: graphics (with <paramref name="drawFrames"/>, the window's input and the render
    /// pipeline join the frame; without it only the components scene documents name are registered), the
    /// immediate-mode GUI, the bundle decoders, the host's components and Lua exports, tweening, animators, particle systems, and the
    /// desktop Java side. Installing again changes nothing.
    /// </summary>
    public static void Install(bool drawFrames)
    {
        if (drawFrames) GraphicsModule.Install();
        else GraphicsModule.RegisterComponents();
        Reef.Gui.ImmediateGui.Install();
        BundleDecoderSetup.RegisterDefaults();
        HostModule.Install();
        Reef.Tweening.Tweens.Install();
        Reef.Animation.Animators.Install();
        Reef.Particles.ParticleSystems.Install();
        DesktopJavaSide.Install();
    }

    /// <summary>
    /// <see cref="Install"/>, then adds <paramref name="builtInScenes"/> and loads the start-up scene, or
    /// <paramref name="fallbackScene"/> when one is given and the start-up scene is not shipped. Returns the scene
    /// it loaded.
    /// </summary>
    public static string Start(ISceneSource builtInScenes, bool drawFrames, string? fallbackScene = null)
    {
        ArgumentNullException.ThrowIfNull(builtInScenes);
        Install(drawFrames);
        SceneManager.AddSource(builtInScenes);
        var start = fallbackScene is null || SceneManager.Exists(StartupScene) ? StartupScene : fallbackScene;
        SceneManager.LoadScene(start);
        return start;
    }
}
