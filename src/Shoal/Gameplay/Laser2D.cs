using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Reef.Particles;

namespace Shoal;

/// <summary>
/// A laser beam between two world points in a 2D scene: the object's line renderer is the beam, a particle
/// effect sits at each end, and the object's 2D light takes the shape of a capsule around the beam. Scripts
/// switch it with <see cref="SetEnable"/> and move it with <see cref="SetPositions"/>, usually every frame while
/// a weapon fires. Scripts see it as "Laser.Laser2D".
/// </summary>
public sealed class Laser2D : Behaviour
{
    /// <summary>Half the width of the light capsule, in the laser object's local units.</summary>
    public float lightRadius = 0.5f;

    /// <summary>Points on the capsule's two end caps together, half on each (even, at least 2).</summary>
    public int circleVertices = 10;

    /// <summary>The particle effect placed at the start point.</summary>
    public GameObject? startParticles;

    /// <summary>The particle effect placed at the end point.</summary>
    public GameObject? endParticles;

    private LineRenderer? line;
    private Light2D? lit;

    /// <summary>The beam (the object's line renderer, taken when the laser is created).</summary>
    public LineRenderer? Line => line;

    /// <summary>The glow (the object's 2D light, taken when the laser is created).</summary>
    public Light2D? Lit => lit;

    /// <summary>Shows or hides the beam and its light, and plays or stops every particle system under both particle effects.</summary>
    public void SetEnable(bool b)
    {
        if (line is not null) line.enabled = b;
        if (lit is not null) lit.enabled = b;
        Switch(startParticles, b);
        Switch(endParticles, b);
    }

    /// <summary>Moves the beam to run from <paramref name="start"/> to <paramref name="end"/> (world points) and wraps the light's capsule around it.</summary>
    public void SetPositions(Vector3 start, Vector3 end)
    {
        if (line is not null)
        {
            if (line.positionCount < 2) line.positionCount = 2;
            line.SetPosition(0, start);
            line.SetPosition(1, end);
        }
        var d = (end - start).normalized;
        Place(startParticles, start, d);
        Place(endParticles, end, d);
        if (start == end) return;
        lit?.SetShapePath(CapsulePath(start, end));
    }

    /// <summary>
    /// The light's capsule around the beam from <paramref name="start"/> to <paramref name="end"/>, in the laser
    /// object's space: the start's left side, the arc round the start, the end's right side, the arc round the
    /// end; reversed for a laser mirrored along X, so the outline keeps its winding on screen.
    /// </summary>
    public Vector3[] CapsulePath(Vector3 start, Vector3 end)
    {
        var t = transform;
        var delta = end - start;
        var n = Vector3.Cross(new Vector3(0f, 0f, 1f), delta).normalized;
        var nl = t.InverseTransformDirection(n);
        var sl = t.InverseTransformPoint(start);
        var el = t.InverseTransformPoint(end);
        var r = lightRadius;
        // Fewer than two cap points would divide the turn by zero and fill the path with NaN.
        var c = Math.Max(2, circleVertices);
        var h = c / 2;
        var alpha = Vector2.SignedAngle(Vector2.right, new Vector2(delta.x, delta.y));
        var s = t.lossyScale.x < 0f ? -1f : 1f;
        var angle = s * alpha * Mathf.Deg2Rad + MathF.PI / 2f;
        var step = s * 2f * MathF.PI / c;

        var points = new Vector3[2 * h + 2];
        points[0] = sl + nl * r;
        for (var i = 1; i <= h; i++)
        {
            angle += step;
            points[i] = new Vector3(sl.x + r * MathF.Cos(angle), sl.y + r * MathF.Sin(angle), sl.z);
        }
        points[h + 1] = el - nl * r;
        for (var i = h + 2; i <= 2 * h + 1; i++)
        {
            angle += step;
            points[i] = new Vector3(el.x + r * MathF.Cos(angle), el.y + r * MathF.Sin(angle), el.z);
        }
        if (s < 0f) Array.Reverse(points);
        return points;
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        line = GetComponent<LineRenderer>();
        lit = GetComponent<Light2D>();
        if (line is null) Debug.LogWarning("Laser2D on '" + name + "' has no LineRenderer; the beam is not drawn.");
        if (lit is null) Debug.LogWarning("Laser2D on '" + name + "' has no Light2D; the beam lights nothing.");
        SetEnable(true);
        SetPositions(new Vector3(-6f, 0f, 2f), new Vector3(8f, 0f, 2f));
    }

    private static void Switch(GameObject? effects, bool play)
    {
        if (!Reef.Core.Object.IsAlive(effects)) return;
        foreach (var ps in effects!.GetComponentsInChildren<ParticleSystem>())
        {
            if (play) ps.Play(false);
            else ps.Stop(false);
        }
    }

    private static void Place(GameObject? effects, Vector3 at, Vector3 direction)
    {
        if (!Reef.Core.Object.IsAlive(effects)) return;
        var t = effects!.transform;
        t.position = at;
        if (direction != Vector3.zero) t.right = direction;
    }
}
