using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal;

/// <summary>
/// Jitters the main camera's viewport for a while: on every tick the picture moves by a small random amount to
/// the left and down, and at the end the viewport goes back to the full screen, also when the jitter ends early (a
/// shake of no time, the shaker destroyed). Runs in game time, so a time scale of 0 freezes it.
/// </summary>
public sealed class ShakeEvent : Behaviour
{
    private static readonly System.Random Random = new();

    /// <summary>A jitter is running.</summary>
    public bool isShakeCamera;

    /// <summary>Seconds of jitter left.</summary>
    public float shakeTime;

    /// <summary>Jitter ticks per second.</summary>
    public float fps = 60f;

    /// <summary>Seconds gathered since the last tick.</summary>
    public float frameTime;

    /// <summary>Largest viewport shift, as a fraction of the screen.</summary>
    public float shakeDelta = 0.5f;

    /// <summary>Setting copied into <see cref="shakeTime"/> by <see cref="Shake"/>.</summary>
    public float _shakeTime = 10f;

    /// <summary>Setting for <see cref="fps"/>.</summary>
    public float _fps = 20f;

    /// <summary>Setting for <see cref="frameTime"/>: the gathered time a jitter starts with.</summary>
    public float _frameTime = 0.03f;

    /// <summary>Setting for <see cref="shakeDelta"/>.</summary>
    public float _shakeDelta = 0.5f;

    /// <summary>The camera whose viewport moves.</summary>
    public Camera? cam;

    /// <summary>Starts (or restarts) a jitter with the current settings.</summary>
    public void Shake()
    {
        isShakeCamera = true;
        CopySettings();
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        shakeTime = 1f;
        fps = 20f;
        frameTime = 0.03f;
        shakeDelta = 0.01f;
        cam = Camera.main;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!isShakeCamera)
            return;
        // A shake started with no time left (or whose time a script took away) ends at once, like one that ran out,
        // so the picture does not stay where its last tick put it.
        if (!(shakeTime > 0f))
        {
            EndJitter();
            return;
        }
        var dt = Time.deltaTime;
        shakeTime -= dt;
        if (shakeTime <= 0f)
        {
            EndJitter();
            return;
        }
        frameTime += dt;
        if (1.0 / fps < frameTime)
        {
            frameTime = 0f;
            var r1 = (float)Random.NextDouble();
            var r2 = (float)Random.NextDouble();
            SetViewport(new Rect(-MathF.Abs(shakeDelta * (2f * r1 - 1f)), -MathF.Abs(shakeDelta * (2f * r2 - 1f)), 1f, 1f));
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // The camera outlives its shaker; it must not keep the last shifted viewport.
        if (isShakeCamera)
            SetViewport(new Rect(0f, 0f, 1f, 1f));
    }

    private void EndJitter()
    {
        SetViewport(new Rect(0f, 0f, 1f, 1f));
        isShakeCamera = false;
        CopySettings();
    }

    private void CopySettings()
    {
        shakeTime = _shakeTime;
        fps = _fps;
        frameTime = _frameTime;
        shakeDelta = _shakeDelta;
    }

    private void SetViewport(Rect rect)
    {
        // Without a main camera at start there is nothing to move; the jitter still runs out so it ends cleanly.
        if (cam is not null && Reef.Core.Object.IsAlive(cam))
            cam.rect = rect;
    }
}
