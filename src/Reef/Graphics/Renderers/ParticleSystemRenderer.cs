using Reef.Assets;
using Reef.Mathematics;
using Reef.Particles;

namespace Reef.Graphics;

/// <summary>
/// Draws the particles of the object's <see cref="ParticleSystem"/> as one batch of quads facing the 2D view
/// (in the world's XY plane), each at its size and colour of the moment and turned by its rotation. Local-space
/// particles follow the object's transform. Nothing is allocated per frame.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? system;

    /// <summary>The image on each particle; null draws plain quads.</summary>
    public Texture? texture;

    internal override void Draw(GLDevice device)
    {
        system ??= GetComponent<ParticleSystem>();
        if (system is null || system.IsDestroyed) return;
        var live = system.Live;
        if (live.Length == 0) return;
        var local = system.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = transform.localToWorldMatrix;
        var tex = texture is { IsDestroyed: false } t ? t : null;
        for (var i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            var center = local ? m.MultiplyPoint3x4(p.position) : p.position;
            var half = system.SizeAt(p) * 0.5f;
            if (half <= 0f) continue;
            var c = system.ColorAt(p);
            float ax = half, ay = 0f;
            if (p.rotation != 0f)
            {
                var r = p.rotation * Mathf.Deg2Rad;
                ax = MathF.Cos(r) * half;
                ay = MathF.Sin(r) * half;
            }
            // Corner offsets: the quad's half axes (ax, ay) and (-ay, ax).
            device.DrawQuad(tex, sharedMaterial,
                new QuadVertex(new Vector3(center.x - ax + ay, center.y - ay - ax, center.z), 0f, 0f, c),
                new QuadVertex(new Vector3(center.x + ax + ay, center.y + ay - ax, center.z), 1f, 0f, c),
                new QuadVertex(new Vector3(center.x + ax - ay, center.y + ay + ax, center.z), 1f, 1f, c),
                new QuadVertex(new Vector3(center.x - ax - ay, center.y - ay + ax, center.z), 0f, 1f, c));
        }
    }
}
