/*
 * Supplies the setup and helpers that the tween tests share. The test framework creates a new
 * instance for each test, so the constructor runs before every one of them. Run then advances the
 * engine in fixed steps, and Near compares results with a tolerance.
 */
using Reef.Core;
using Reef.Mathematics;
using Reef.Tests.Core;
using Reef.Tweening;

namespace Reef.Tests.Tweening;

/// <summary>A fresh engine with the tween stage installed; frames of 1/16 s so that times add up exactly.</summary>
public abstract class TweenTest : EngineTest
{
    protected const float Step = 0.0625f;

    protected TweenTest()
    {
        // Settings are reset before they are initialised, so that values set by an earlier test do
        // not carry over.
        TweenSettings.Reset();
        TweenSettings.Init(logLevel: TweenLogLevel.Default);
        Tweens.Install();
    }

    protected static void Run(int frames) => Frames(frames, Step);

    protected static Transform NewTransform(string name = "t") => new GameObject(name).transform;

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).magnitude < tolerance, "expected " + expected.ToString("F5") + " but got " + actual.ToString("F5"));

    protected static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) < tolerance, "expected " + expected + " but got " + actual);
}
