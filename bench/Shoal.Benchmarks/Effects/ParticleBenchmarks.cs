using BenchmarkDotNet.Attributes;
using Reef.Assets;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Reef.Particles;

namespace Shoal.Benchmarks.Effects;

/// <summary>
/// One engine frame with 20 particle systems of 500 live particles each (10,000 particles simulated and drawn as
/// batched quads) beside its reference, the same frame with 10,000 sprites of the same size and no particles.
/// Two more rows split the particle frame into its drawing and its simulation. Drawn into a hidden window (run
/// under xvfb-run); without a display only the simulation is measured.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private const int Systems = 20;
    private const int PerSystem = 500;
    private readonly List<GameObject> objects = [];

    [GlobalSetup(Target = nameof(Sprites))]
    public void SetupSprites()
    {
        Common();
        var texture = new Texture2D(4, 4);
        var fill = new Color[16];
        Array.Fill(fill, Color.white);
        texture.SetPixels(fill);
        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 40f);
        var random = new Random(3);
        for (var i = 0; i < Systems * PerSystem; i++)
        {
            var go = new GameObject("dot " + i);
            go.transform.position = new Vector3(random.NextSingle() * 16 - 8, random.NextSingle() * 9 - 4.5f, 0);
            go.AddComponent<SpriteRenderer>().sprite = sprite;
            objects.Add(go);
        }
        Warm();
    }

    [GlobalSetup(Target = nameof(ParticlesDrawnOnly))]
    public void SetupDrawOnly()
    {
        SetupParticles();
        ParticleSystems.Uninstall();
    }

    /// <summary>The same frame with the systems frozen full: the drawing's share.</summary>
    [Benchmark]
    public void ParticlesDrawnOnly() => Frame();

    [GlobalSetup(Target = nameof(ParticlesSimulatedOnly))]
    public void SetupSimOnly()
    {
        SetupParticles();
        GraphicsModule.Uninstall();
    }

    /// <summary>The same frame with nothing drawn: the simulation's share.</summary>
    [Benchmark]
    public void ParticlesSimulatedOnly() => Frame();

    [GlobalSetup(Target = nameof(Particles))]
    public void SetupParticles()
    {
        Common();
        for (var i = 0; i < Systems; i++)
        {
            var go = new GameObject("sparks " + i);
            go.transform.position = new Vector3(i % 5 * 3.5f - 7f, i / 5 * 2.2f - 3.3f, 0f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.maxParticles = PerSystem;
            ps.emissionRate = PerSystem;
            ps.startLifetime = 1f;
            ps.startSpeed = 1.5f;
            ps.startSize = 0.1f;
            ps.gravityModifier = 0.1f;
            ps.simulationSpace = i % 2 == 0 ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
            ps.colorOverLifetime = new Gradient();
            ps.colorOverLifetime.SetKeys([new GradientColorKey(Color.yellow, 0f), new GradientColorKey(Color.red, 1f)],
                [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
            ps.sizeOverLifetime = Reef.Animation.AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
            objects.Add(go);
        }
        Warm();
    }

    /// <summary>The reference: a frame drawing 10,000 sprites.</summary>
    [Benchmark(Baseline = true)]
    public void Sprites() => Frame();

    /// <summary>A frame simulating and drawing 20 systems of 500 live particles.</summary>
    [Benchmark]
    public void Particles() => Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var go in objects) Reef.Core.Object.DestroyImmediate(go);
        objects.Clear();
        GraphicsModule.Uninstall();
        ParticleSystems.Uninstall();
        GameWindow.Close();
    }

    private static void Frame()
    {
        GameWindow.BeginFrame();
        Engine.Step(1f / 60f);
        GameWindow.EndFrame();
    }

    private void Common()
    {
        Debug.ConsoleEnabled = false;
        if (GameWindow.DisplayProblem() is null)
            GameWindow.Open(new WindowOptions { Width = 1280, Height = 720, Hidden = true, VSync = false, Title = "bench" });
        GraphicsModule.Install();
        ParticleSystems.Install();
        var cameraObject = new GameObject("camera");
        cameraObject.transform.position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>();
        objects.Add(cameraObject);
    }

    // Two seconds of frames: every system is full (500 live) and every buffer has its final size.
    private void Warm()
    {
        for (var i = 0; i < 120; i++) Frame();
        foreach (var go in objects)
            if (go.GetComponent<ParticleSystem>() is { } ps && ps.particleCount < PerSystem - 10)
                throw new InvalidOperationException(go.name + " holds " + ps.particleCount + " particles, not about " + PerSystem);
    }
}
