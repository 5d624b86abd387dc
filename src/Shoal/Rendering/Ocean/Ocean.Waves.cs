using Reef.Assets;
using Reef.Graphics;
using Reef.Mathematics;
using Vector2 = Reef.Mathematics.Vector2;
using Vector3 = Reef.Mathematics.Vector3;
using Vector4 = Reef.Mathematics.Vector4;

namespace PhillipsOcean;

// The wave model: spectrum, dispersion, the evaluation of a frame and the shared mesh and Fresnel table.
public sealed partial class Ocean
{
    // 2π / 200 in single precision: every frequency is a multiple of it, so the animation repeats after 200 s.
    private const float BaseFrequency = 0.03141593f;

    // The refractive index of water the Fresnel table is made for; head-on reflectance is ((n - 1) / (n + 1))².
    private const float WaterIndex = 1.34f;

    /// <summary>Reflectance of light arriving head-on.</summary>
    public const float HeadOnReflectance = 0.021111844f;

    /// <summary>The wave vector of grid point (<paramref name="n_prime"/>, <paramref name="m_prime"/>).</summary>
    public Vector2 WaveVector(int n_prime, int m_prime) =>
        new(Mathf.PI * (2 * n_prime - N) / m_length, Mathf.PI * (2 * m_prime - N) / m_length);

    /// <summary>The angular frequency of a grid point by the deep-water relation, quantised down to a multiple of 2π/200.</summary>
    public float Dispersion(int n_prime, int m_prime)
    {
        var k = WaveVector(n_prime, m_prime);
        var w = MathF.Sqrt(GRAVITY * k.magnitude);
        return MathF.Floor(w / BaseFrequency) * BaseFrequency;
    }

    /// <summary>The Phillips spectrum at a grid point, with a sixth-power directional factor and small waves damped.</summary>
    public float PhillipsSpectrum(int n_prime, int m_prime)
    {
        var k = WaveVector(n_prime, m_prime);
        var kLength = k.magnitude;
        if (kLength < 1e-6f)
        {
            return 0f;
        }

        var k2 = kLength * kLength;
        var k4 = k2 * k2;
        var c = Vector2.Dot(k / kLength, m_windDirection);
        var c2 = c * c;
        var windLength = m_windSpeed.sqrMagnitude / GRAVITY;
        var l2 = windLength * windLength;
        var damped = l2 * 0.001f * 0.001f;
        return m_waveAmp * MathF.Exp(-1f / (k2 * l2)) / k4 * (c2 * c2 * c2) * MathF.Exp(-k2 * damped);
    }

    /// <summary>A pair of independent standard normal values from the engine's generator (polar method).</summary>
    public Vector2 GaussianRandomVariable()
    {
        float x1, x2, w;
        do
        {
            x1 = 2f * GlobalRandom.value - 1f;
            x2 = 2f * GlobalRandom.value - 1f;
            w = x1 * x1 + x2 * x2;
        }
        while (w >= 1f || w == 0f); // w = 0 would give 0 * ∞; the method redraws it like any other rejection

        w = MathF.Sqrt(-2f * MathF.Log(w) / w);
        return new Vector2(x1 * w, x2 * w);
    }

    /// <summary>The initial complex amplitude of a grid point: Gaussian noise scaled by the spectrum.</summary>
    public Vector2 GetSpectrum(int n_prime, int m_prime)
    {
        var r = GaussianRandomVariable();
        return r * MathF.Sqrt(PhillipsSpectrum(n_prime, m_prime) / 2f);
    }

    /// <summary>The amplitude of a grid point at time <paramref name="t"/>: the spectrum and its conjugate turned by ±ωt.</summary>
    public Vector2 InitSpectrum(float t, int n_prime, int m_prime)
    {
        var index = n_prime + m_prime * Nplus1;
        var omegat = m_dispersionTable[index] * t;
        var (sin, cos) = MathF.SinCos(omegat);
        var c0 = Multiply(m_spectrum[index], new Vector2(cos, sin));
        var c1 = Multiply(m_spectrum_conj[index], new Vector2(cos, -sin));
        return c0 + c1;
    }

    /// <summary>
    /// Evaluates the waves at time <paramref name="t"/> into <see cref="m_vertices"/> and <see cref="m_normals"/>:
    /// the three fields in frequency space, one transform of all three, then heights, choppy x and z and normals
    /// with the checkerboard sign, and the seam row and column repeating the first ones. Allocates nothing.
    /// </summary>
    public void EvaluateWavesFFT(float t)
    {
        var fourier = m_fourier ?? throw new InvalidOperationException("The ocean has not started.");
        var heights = m_heightBuffer[1];
        var slopes = m_slopeBuffer[1];
        var displacements = m_displacementBuffer[1];
        for (var m = 0; m < N; m++)
        {
            var kz = Mathf.PI * (2f * m - N) / m_length;
            for (var n = 0; n < N; n++)
            {
                var kx = Mathf.PI * (2f * n - N) / m_length;
                var len = MathF.Sqrt(kx * kx + kz * kz);
                var i = m * N + n;
                var c = InitSpectrum(t, n, m);
                heights[i] = c;
                slopes[i] = new Vector4(-kx * c.y, kx * c.x, -kz * c.y, kz * c.x);
                displacements[i] = len < 1e-6f
                    ? default
                    : new Vector4(kx / len * c.y, -kx / len * c.x, kz / len * c.y, -kz / len * c.x);
            }
        }

        var row = fourier.PeformFFT(0, m_heightBuffer, m_slopeBuffer, m_displacementBuffer);
        heights = m_heightBuffer[row];
        slopes = m_slopeBuffer[row];
        displacements = m_displacementBuffer[row];

        for (var m = 0; m < N; m++)
        {
            for (var n = 0; n < N; n++)
            {
                var i = m * N + n;
                var v = m * Nplus1 + n;
                var sign = Signs[(n + m) & 1];
                var height = heights[i].x * sign;
                var dx = displacements[i].x * sign;
                var dz = displacements[i].z * sign;
                var normal = new Vector3(-slopes[i].x * sign, 1f, -slopes[i].z * sign).normalized;
                Place(v, height, dx, dz, normal);
                if (n == 0)
                {
                    Place(v + N, height, dx, dz, normal);
                }

                if (m == 0)
                {
                    Place(v + Nplus1 * N, height, dx, dz, normal);
                }

                if (n == 0 && m == 0)
                {
                    Place(v + N + Nplus1 * N, height, dx, dz, normal);
                }
            }
        }
    }

    /// <summary>A flat grid of <paramref name="size"/> × <paramref name="size"/> vertices, two triangles per cell.</summary>
    public Mesh MakeMesh(int size)
    {
        var vertices = new Vector3[size * size];
        var uvs = new Vector2[size * size];
        var normals = new Vector3[size * size];
        var denominator = Math.Max(size - 1, 1);
        for (var x = 0; x < size; x++)
        {
            for (var y = 0; y < size; y++)
            {
                var index = x + y * size;
                vertices[index] = new Vector3(x, 0f, y);
                uvs[index] = new Vector2(x / (float)denominator, y / (float)denominator);
                normals[index] = new Vector3(0f, 1f, 0f);
            }
        }

        var cells = Math.Max(size - 1, 0);
        var indices = new int[cells * cells * 6];
        var num = 0;
        for (var x = 0; x < cells; x++)
        {
            for (var y = 0; y < cells; y++)
            {
                var a = x + y * size;
                indices[num++] = a;
                indices[num++] = a + size;
                indices[num++] = a + 1;
                indices[num++] = a + size;
                indices[num++] = a + size + 1;
                indices[num++] = a + 1;
            }
        }

        var mesh = new Mesh { vertices = vertices, uv = uvs, normals = normals, triangles = indices };
        return mesh;
    }

    /// <summary>Makes the 512 × 1 Fresnel reflectance table and gives it to the material as "_FresnelLookUp".</summary>
    public void CreateFresnelLookUp()
    {
        var texture = new Texture2D(512, 1, TextureFormat.R8, false)
        {
            name = "Ocean Fresnel",
            filterMode = FilterMode.Bilinear,
            wrapMode = TextureWrapMode.Clamp,
        };
        for (var x = 0; x < 512; x++)
        {
            var fresnel = FresnelValue(x);
            texture.SetPixel(x, 0, new Color(fresnel, fresnel, fresnel, fresnel));
        }

        texture.Apply();
        m_fresnelLookUp = texture;
        m_mat?.SetTexture("_FresnelLookUp", texture);
    }

    /// <summary>The Fresnel reflectance of column <paramref name="x"/> of the table: 1 at column 0 (grazing), <see cref="HeadOnReflectance"/> at 511.</summary>
    public static float FresnelValue(int x)
    {
        var thetaI = MathF.Acos(x / 511f);
        if (thetaI == 0f)
        {
            return HeadOnReflectance;
        }

        var thetaT = MathF.Asin(MathF.Sin(thetaI) / WaterIndex);
        var a = MathF.Sin(thetaT - thetaI) / MathF.Sin(thetaT + thetaI);
        var b = MathF.Tan(thetaT - thetaI) / MathF.Tan(thetaT + thetaI);
        return 0.5f * (a * a + b * b);
    }

    private void Place(int v, float height, float dx, float dz, Vector3 normal)
    {
        var rest = m_position[v];
        m_vertices[v] = new Vector3(rest.x - dx, height, rest.z - dz);
        m_normals[v] = normal;
    }

    private static Vector2 Multiply(Vector2 a, Vector2 b) => new(a.x * b.x - a.y * b.y, a.x * b.y + a.y * b.x);
}
