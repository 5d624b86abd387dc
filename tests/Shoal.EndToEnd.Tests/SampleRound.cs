/*
 * Plays the user for tests that run a round in process, and finds fish worth clicking. Click and
 * Press hold an input for one frame and release it for another, so each call moves the game on by
 * two frames. WaitForClearShot steps frames until ClearShot, which filters what Fish yields, has a
 * match. The game must be running with its fish layer loaded.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.EndToEnd.Tests;

/// <summary>Scripted input for the sample game's round, and the fish it has in the sea.</summary>
internal static class SampleRound
{
    public static void Click(Vector3 screen)
    {
        Input.SetMousePosition(new Vector2(screen.x, screen.y));
        Input.SetMouseButton(0, true);
        HostRun.Frames(1);
        Input.SetMouseButton(0, false);
        HostRun.Frames(1);
    }

    public static void Press(KeyCode key)
    {
        Input.SetKey(key, true);
        HostRun.Frames(1);
        Input.SetKey(key, false);
        HostRun.Frames(1);
    }

    public static Transform FishLayer => GameObject.Find("/FishLayer")!.transform;

    public static IEnumerable<Transform> Fish()
    {
        var layer = FishLayer;
        for (var i = 0; i < layer.childCount; i++) yield return layer.GetChild(i);
    }

    /// <summary>A fish whose whole body is on the screen and which no other fish overlaps, or null.</summary>
    public static Transform? ClearShot(Func<Transform, bool> which)
    {
        var camera = Camera.main!;
        var fish = Fish().Where(f => f.GetComponent<FishingRuntime>() is not null && which(f)).ToList();
        foreach (var f in fish)
        {
            var at = camera.WorldToScreenPoint(f.position);
            // Fish near the border are passed over: on a camera 800 pixels wide, x must lie
            // between 80 and 720.
            if (at.x < 80 || at.x > camera.pixelWidth - 80 || at.y < 120 || at.y > camera.pixelHeight - 80) continue;
            if (fish.Any(o => o != f && Vector3.Distance(o.position, f.position) < 1.6f)) continue;
            return f;
        }
        return null;
    }

    public static Transform WaitForClearShot(Func<Transform, bool> which, int frames = 400)
    {
        for (var i = 0; i < frames; i++)
        {
            // The check comes before the step, so a fish that is already clear costs no frame.
            if (ClearShot(which) is { } fish) return fish;
            HostRun.Frames(1);
        }
        throw new Xunit.Sdk.XunitException("no fish came into a clear shot");
    }
}
