using Reef.Core;

namespace Reef.Graphics;

/// <summary>Plugs the window's input and the render pipeline into the engine's frame stages; installing twice does nothing.</summary>
public static class GraphicsModule
{
    private static readonly Action InputHook = WindowInput.Poll;
    private static readonly Action RenderHook = () => RenderPipeline.current.Render();
    private static bool installed;

    static GraphicsModule() => StaticState.Register(typeof(GraphicsModule), Reset, ResetScope.Engine);

    /// <summary>Registers the input and render hooks with the engine, once, also again after an engine reset dropped them.</summary>
    public static void Install()
    {
        RegisterComponents();
        installed = true;
        // Remove first: installing twice keeps one of each, and a reset that dropped them gets them back.
        Engine.RemoveHook(EngineStage.Input, InputHook);
        Engine.RemoveHook(EngineStage.Render, RenderHook);
        Engine.AddHook(EngineStage.Input, InputHook);
        Engine.AddHook(EngineStage.Render, RenderHook);
    }

    /// <summary>Registers the graphics and UI components under their names for scene and prefab documents.</summary>
    public static void RegisterComponents()
    {
        Assets.ComponentRegistry.Register<Camera>();
        Assets.ComponentRegistry.Register<SpriteRenderer>();
        Assets.ComponentRegistry.Register<UI.Canvas>();
        Assets.ComponentRegistry.Register<UI.Image>();
        Assets.ComponentRegistry.Register<UI.Text>();
        Assets.ComponentRegistry.Register<UI.RawImage>();
        Assets.ComponentRegistry.Register<Media.MediaPlayer>();
        Assets.ComponentRegistry.Register<Light>();
        Assets.ComponentRegistry.Register<Volume>();
        Assets.ComponentRegistry.Register<UI.Button>();
        Physics.PhysicsComponents.Register();
        Assets.ComponentRegistry.Register<Animation.Animator>();
        Assets.ComponentRegistry.Register<Particles.ParticleSystem>();
        Assets.ComponentRegistry.Register<ParticleSystemRenderer>();
        Assets.ComponentRegistry.Register<LineRenderer>();
        Assets.ComponentRegistry.Register<Light2D>();
    }

    // The engine's reset drops the hooks themselves; this forgets that they were added.
    private static void Reset() => installed = false;

    /// <summary>Removes the hooks again.</summary>
    public static void Uninstall()
    {
        if (!installed) return;
        installed = false;
        Engine.RemoveHook(EngineStage.Input, InputHook);
        Engine.RemoveHook(EngineStage.Render, RenderHook);
    }
}
