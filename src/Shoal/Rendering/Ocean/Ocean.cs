using Reef.Assets;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;
using Vector2 = Reef.Mathematics.Vector2;
using Vector3 = Reef.Mathematics.Vector3;
using Vector4 = Reef.Mathematics.Vector4;

namespace PhillipsOcean;

/// <summary>
/// An animated ocean: a Phillips spectrum drawn once from seeded Gaussian noise, advanced in time by the deep-water
/// dispersion relation and turned into heights, slopes and choppy displacements by a CPU FFT on a thread-pool
/// worker. Its tiles share one mesh, which the main thread refreshes whenever an evaluation has finished.
/// Ownership: <see cref="done"/> hands the FFT buffers, <see cref="m_vertices"/> and <see cref="m_normals"/> back
/// and forth. While it is false only the worker touches them; while it is true only the main thread reads them.
/// </summary>
public sealed partial class Ocean : Behaviour, IThreadPoolWorkItem
{
    private const float GRAVITY = 9.81f;

    // Checkerboard of the FFT's output: the grid is centred on k = 0, which shifts the result by half a period.
    private static readonly float[] Signs = [1f, -1f];

    /// <summary>The ocean material, shared by all tiles; the built-in ocean shader when none is set.</summary>
    [Serialized] public Material? m_mat;

    /// <summary>Number of tiles along x.</summary>
    [Serialized] public int m_numGridsX = 2;

    /// <summary>Number of tiles along z.</summary>
    [Serialized] public int m_numGridsZ = 2;

    /// <summary>FFT grid size; a power of two.</summary>
    [Serialized] public int N = 64;

    /// <summary>Side of one tile in world units.</summary>
    [Serialized] public float m_length = 64f;

    /// <summary>Spectrum amplitude.</summary>
    [Serialized] public float m_waveAmp = 0.0002f;

    /// <summary>Rotation of the ocean object about x, degrees.</summary>
    [Serialized] public float m_rotateX = -20f;

    /// <summary>Height of the tiles.</summary>
    [Serialized] public float m_posDiffY = -10f;

    /// <summary>Wind velocity.</summary>
    [Serialized] public Vector2 m_windSpeed = new(32f, 32f);

    /// <summary>N + 1, the vertex count along one side of a tile.</summary>
    public int Nplus1;

    /// <summary><see cref="m_windSpeed"/> normalised.</summary>
    public Vector2 m_windDirection;

    /// <summary>The transform of size N.</summary>
    public FourierCPU? m_fourier;

    /// <summary>Ping-pong rows of the height field.</summary>
    public Vector2[][] m_heightBuffer = [];

    /// <summary>Ping-pong rows of the slopes: x slope in (x, y), z slope in (z, w).</summary>
    public Vector4[][] m_slopeBuffer = [];

    /// <summary>Ping-pong rows of the displacements: x in (x, y), z in (z, w).</summary>
    public Vector4[][] m_displacementBuffer = [];

    /// <summary>The initial spectrum per grid point.</summary>
    public Vector2[] m_spectrum = [];

    /// <summary>The conjugate term of the initial spectrum per grid point.</summary>
    public Vector2[] m_spectrum_conj = [];

    /// <summary>The quantised angular frequency per grid point.</summary>
    public float[] m_dispersionTable = [];

    /// <summary>The rest position of each vertex.</summary>
    public Vector3[] m_position = [];

    /// <summary>The last evaluated vertices.</summary>
    public Vector3[] m_vertices = [];

    /// <summary>The last evaluated normals.</summary>
    public Vector3[] m_normals = [];

    /// <summary>The one mesh of all tiles.</summary>
    public Mesh? m_mesh;

    /// <summary>The tiles.</summary>
    public GameObject[] m_oceanGrid = [];

    /// <summary>The Fresnel reflectance table given to the material as "_FresnelLookUp".</summary>
    public Texture2D? m_fresnelLookUp;

    // True from construction: an evaluation is not running and its results may be uploaded. Written with release
    // and read with acquire semantics, so what the worker wrote is visible once the main thread sees true.
    private bool done = true;

    // The time the queued evaluation runs at; written before done goes false, read by the worker after.
    private float queuedTime;

    /// <summary>Whether an evaluation is not running and its results may be uploaded.</summary>
    public bool IsDone => Volatile.Read(ref done);

    /// <summary>Queues the evaluation on a worker; the thread pool, or a scheduler a test gives.</summary>
    internal Action<Ocean> QueueEvaluation { get; set; } = static ocean => ThreadPool.UnsafeQueueUserWorkItem(ocean, preferLocal: false);

    /// <summary>Worker entry: evaluates the waves at the time <paramref name="o"/> carries (a float), then hands the results back.</summary>
    public void RunThreaded(object o)
    {
        EvaluateWavesFFT(o is float t ? t : Convert.ToSingle(o, System.Globalization.CultureInfo.InvariantCulture));
        Volatile.Write(ref done, true);
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            EvaluateWavesFFT(queuedTime);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        finally
        {
            Volatile.Write(ref done, true);
        }
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        m_fourier = new FourierCPU(N);
        // A size that is not a power of two is rounded up by the transform; the buffers follow it, so the two agree.
        N = m_fourier.m_size;
        Nplus1 = N + 1;
        m_windDirection = m_windSpeed.normalized;

        m_dispersionTable = new float[Nplus1 * Nplus1];
        for (var i = 0; i < Nplus1; i++)
        {
            for (var j = 0; j < Nplus1; j++)
            {
                m_dispersionTable[i * Nplus1 + j] = Dispersion(i, j);
            }
        }

        var cells = N * N;
        m_heightBuffer = [new Vector2[cells], new Vector2[cells]];
        m_slopeBuffer = [new Vector4[cells], new Vector4[cells]];
        m_displacementBuffer = [new Vector4[cells], new Vector4[cells]];
        var points = Nplus1 * Nplus1;
        m_spectrum = new Vector2[points];
        m_spectrum_conj = new Vector2[points];
        m_position = new Vector3[points];
        m_vertices = new Vector3[points];
        m_normals = new Vector3[points];

        m_mesh = MakeMesh(Nplus1);
        m_mesh.name = "Ocean mesh";
        m_mat ??= new Material(OceanShader.Shader) { name = "Ocean" };
        MakeTiles();
        transform.eulerAngles = new Vector3(m_rotateX, 0f, 0f);

        GlobalRandom.InitState(0);
        for (var m = 0; m < Nplus1; m++)
        {
            for (var n = 0; n < Nplus1; n++)
            {
                var index = m * Nplus1 + n;
                m_spectrum[index] = GetSpectrum(n, m);
                var conj = GetSpectrum(-n, -m);
                m_spectrum_conj[index] = new Vector2(conj.x, -conj.y);
                m_position[index] = new Vector3(n * m_length / N, 0f, m * m_length / N);
            }
        }

        m_mesh.SetVertices(m_position);
        CreateFresnelLookUp();
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!Volatile.Read(ref done) || m_mesh is null || m_mesh.IsDestroyed)
        {
            return;
        }

        // Setting the vertices recomputes the bounds.
        m_mesh.SetVertices(m_vertices);
        m_mesh.SetNormals(m_normals);

        queuedTime = Time.realtimeSinceStartup;
        Volatile.Write(ref done, false);
        QueueEvaluation(this);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // A running evaluation keeps its arrays alive and finishes into them; nothing uploads after this.
        if (m_fresnelLookUp is not null)
        {
            Destroy(m_fresnelLookUp);
        }
    }

    private void MakeTiles()
    {
        var grids = new GameObject[Math.Max(0, m_numGridsX * m_numGridsZ)];
        for (var x = 0; x < m_numGridsX; x++)
        {
            for (var z = 0; z < m_numGridsZ; z++)
            {
                var idx = x + m_numGridsX * z;
                var tile = new GameObject("Ocean grid " + idx);
                tile.AddComponent<MeshFilter>().sharedMesh = m_mesh;
                tile.AddComponent<MeshRenderer>().sharedMaterial = m_mat;
                tile.transform.position = new Vector3(
                    m_length * x - m_length * m_numGridsX * 0.5f, m_posDiffY, m_length * z - m_length * m_numGridsZ * 0.5f);
                tile.transform.SetParent(transform, true);
                tile.layer = 9;
                grids[idx] = tile;
            }
        }

        m_oceanGrid = grids;
    }
}
