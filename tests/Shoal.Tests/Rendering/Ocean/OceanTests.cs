/*
 * Checks the ocean component's wave formulas, the meshes and tiles it builds, and the exchange
 * between engine frames and the background evaluation. Except for the thread pool case, each test
 * calls Started, which configures an ocean and steps the engine once, so buffers exist and a first
 * evaluation is queued before the assertions begin. By default that evaluation runs at once on the
 * test's own thread; the frame exchange tests pass a queue instead and decide themselves when the
 * worker runs. Expected frequencies and spectrum values are recomputed here in double.
 */
using PhillipsOcean;
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Tests.Rendering.Ocean;

[Collection(EngineCollection.Name)]
public sealed class OceanTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the host state is reset both before and
    /// after every one, and objects left by Started do not reach the next case.
    /// </summary>
    public OceanTests() => HostState.Reset();

    public void Dispose() => HostState.Reset();

    [Fact]
    public void The_centre_of_the_grid_has_no_wave_vector_frequency_or_spectrum_but_its_conjugate_term_is_drawn()
    {
        var ocean = Started(n: 16);
        // A grid of N = 16 has 17 points a side, so the tables are indexed n * 17 + m and the
        // centre (8, 8) is entry 144.
        var centre = 8 * 17 + 8;

        Assert.Equal(Vector2.zero, ocean.WaveVector(8, 8));
        Assert.Equal(0f, ocean.Dispersion(8, 8));
        Assert.Equal(0f, ocean.PhillipsSpectrum(8, 8));
        Assert.Equal(Vector2.zero, ocean.m_spectrum[centre]);
        Assert.NotEqual(Vector2.zero, ocean.m_spectrum_conj[centre]);
        Assert.Equal(0f, ocean.m_dispersionTable[centre]);
    }

    [Fact]
    public void Frequencies_are_the_deep_water_relation_quantised_down_to_multiples_of_2pi_over_200()
    {
        var ocean = Started(n: 16);
        // This is 2π / 200 as a float, the step to which frequencies are rounded down.
        const float w0 = 0.03141593f;
        // Steps of 3 and 5 mix the two indices and pass by the centre (8, 8), whose zero frequency
        // has its own test.
        for (var n = 0; n <= 16; n += 3)
        {
            for (var m = 0; m <= 16; m += 5)
            {
                var k = ocean.WaveVector(n, m);
                var exact = Math.Sqrt(9.81 * Math.Sqrt((double)k.x * k.x + (double)k.y * k.y));
                var quantised = ocean.Dispersion(n, m);
                Assert.Equal(Math.Floor(exact / w0) * w0, quantised, 4);
                Assert.True(quantised <= exact + 1e-5);
                Assert.Equal(quantised, ocean.m_dispersionTable[n * 17 + m]);
                Assert.Equal(ocean.Dispersion(n, m), ocean.Dispersion(m, n));
            }
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 8)]
    [InlineData(12, 4)]
    [InlineData(3, 14)]
    public void The_spectrum_is_the_phillips_value_with_a_sixth_power_of_the_wind_cosine(int n, int m)
    {
        var ocean = Started(n: 16);
        var k = ocean.WaveVector(n, m);

        // Worked out here in double from the model: L = |wind|² / g = 2048 / 9.81, damping of waves below L / 1000.
        var kLength = Math.Sqrt((double)k.x * k.x + (double)k.y * k.y);
        var k2 = kLength * kLength;
        // The wind is (32, 32), so its squared length is 1024 + 1024 = 2048 and each component of
        // its unit vector is 32 / √2048, about 0.707. The cosine is the dot product of that with
        // the unit wave vector, which is why the centre, with length zero, is not among the cases.
        var cosine = (k.x / kLength * (32 / Math.Sqrt(2048))) + (k.y / kLength * (32 / Math.Sqrt(2048)));
        var windLength = 2048 / 9.81;
        var expected = 0.0002 * Math.Exp(-1 / (k2 * windLength * windLength)) / (k2 * k2) * Math.Pow(cosine, 6)
            * Math.Exp(-k2 * windLength * windLength * 1e-6);

        // The relative part of the tolerance allows for float arithmetic in the ocean; the
        // absolute 1e-9 keeps the check usable where the expected value is close to zero.
        Assert.Equal(expected, ocean.PhillipsSpectrum(n, m), 1e-9 + Math.Abs(expected) * 1e-4);
    }

    [Fact]
    public void The_fresnel_table_runs_from_one_at_grazing_to_the_head_on_reflectance()
    {
        Assert.Equal(1f, PhillipsOcean.Ocean.FresnelValue(0), 5);
        Assert.Equal(0.021111844f, PhillipsOcean.Ocean.FresnelValue(511));
        for (var x = 1; x < 512; x++)
        {
            Assert.True(PhillipsOcean.Ocean.FresnelValue(x) <= PhillipsOcean.Ocean.FresnelValue(x - 1) + 1e-6f, $"column {x}");
        }

        var ocean = Started(n: 8);
        var table = ocean.m_fresnelLookUp!;
        Assert.Equal((512, 1), (table.width, table.height));
        Assert.Equal(Reef.Assets.TextureFormat.R8, table.format);
        Assert.Same(table, ocean.m_mat!.GetTexture("_FresnelLookUp"));
        // The texture stores eight bits, so values move in steps of 1 / 255 and only two decimals
        // are compared: 0.0211 is held as about 5 / 255 = 0.0196, and both round to 0.02.
        Assert.Equal(1f, table.GetPixel(0, 0).r, 2);
        Assert.Equal(0.021111844f, table.GetPixel(511, 0).r, 2);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(65)]
    public void A_grid_mesh_has_two_triangles_per_cell(int size)
    {
        // The argument counts vertices per side, not cells: 5 gives 25 vertices and 4 * 4 cells,
        // hence 96 indices.
        var mesh = Started(n: 8).MakeMesh(size);

        Assert.Equal(size * size, mesh.vertexCount);
        Assert.Equal(6 * (size - 1) * (size - 1), mesh.triangles.Length);
        // The first cell's two triangles share the diagonal from vertex size to vertex 1 and wind
        // the same way, so both face the same side.
        Assert.Equal([0, size, 1, size, size + 1, 1], mesh.triangles.Take(6));
        Assert.Equal(new Vector2(1f, 1f), mesh.uv[size * size - 1]);
        Assert.All(mesh.normals, normal => Assert.Equal(Vector3.up, normal));
    }

    [Fact]
    public void Tiles_share_one_mesh_on_layer_9_around_the_ocean_and_none_are_made_for_a_zero_count()
    {
        // The rotation is set to zero here because the tile positions are compared in world space.
        // Tiles are 64 wide and centred on the ocean: three along x start at -96, -32 and 32.
        var ocean = Started(n: 8, tilesX: 3, tilesZ: 2, rotateX: 0f);

        Assert.Equal(6, ocean.m_oceanGrid.Length);
        for (var x = 0; x < 3; x++)
        {
            for (var z = 0; z < 2; z++)
            {
                var tile = ocean.m_oceanGrid[x + 3 * z];
                Assert.Equal("Ocean grid " + (x + 3 * z), tile.name);
                Assert.Equal(9, tile.layer);
                Assert.Same(ocean.transform, tile.transform.parent);
                Assert.Same(ocean.m_mesh, tile.GetComponent<MeshFilter>()!.sharedMesh);
                Assert.Equal(new Vector3(64f * x - 96f, -10f, 64f * z - 64f), tile.transform.position);
            }
        }

        var none = Started(n: 8, tilesX: 0, tilesZ: 4);
        Assert.Empty(none.m_oceanGrid);
        // With no tile to show it, the simulation must still fill its vertices.
        none.EvaluateWavesFFT(1f);
        Assert.Contains(none.m_vertices, v => v.y != 0f);
    }

    [Fact]
    public void An_evaluation_gives_the_checkerboard_signed_result_and_seams_that_repeat_the_first_row_and_column()
    {
        var ocean = Started(n: 16);
        ocean.EvaluateWavesFFT(3.5f);
        const int n = 16;
        const int side = n + 1;
        // The transform works in a pair of buffers, and for this size the finished heights are
        // read from row 1. That buffer is 16 wide while the vertices are 17 wide, so the point at
        // the start of the second row is heights[16] but m_vertices[17].
        var row = 1;
        var heights = ocean.m_heightBuffer[row];

        // Vertex (0, 0) takes the sign +1, its neighbours -1.
        Assert.Equal(heights[0].x, ocean.m_vertices[0].y);
        Assert.Equal(-heights[1].x, ocean.m_vertices[1].y);
        Assert.Equal(-heights[n].x, ocean.m_vertices[side].y);
        Assert.Equal(heights[n + 1].x, ocean.m_vertices[side + 1].y);
        // Without a height clearly away from zero, the sign and seam checks would also pass on an
        // empty surface.
        Assert.Contains(ocean.m_vertices, v => MathF.Abs(v.y) > 1e-4f);

        // The loop includes i = 16, so the far corner is checked as part of both seams.
        for (var i = 0; i < side; i++)
        {
            // Last column repeats the first, one tile length along x; last row repeats the first along z.
            AssertSeam(ocean.m_vertices[i * side], ocean.m_vertices[i * side + n], new Vector3(64f, 0f, 0f));
            Assert.Equal(ocean.m_normals[i * side], ocean.m_normals[i * side + n]);
            AssertSeam(ocean.m_vertices[i], ocean.m_vertices[n * side + i], new Vector3(0f, 0f, 64f));
            Assert.Equal(ocean.m_normals[i], ocean.m_normals[n * side + i]);
        }

        Assert.All(ocean.m_normals, normal => Assert.Equal(1f, normal.magnitude, 4));
    }

    [Fact]
    public void Each_frame_uploads_the_finished_evaluation_and_queues_the_next_at_the_real_time()
    {
        var queued = new Queue<PhillipsOcean.Ocean>();
        // Enqueue stands in for the thread pool, so an evaluation stays pending until the test
        // executes it.
        var ocean = Started(n: 8, scheduler: queued.Enqueue);
        var mesh = ocean.m_mesh!;

        // The first frame uploads the still zero-filled arrays, then hands the buffers to the worker.
        Assert.All(mesh.vertices, v => Assert.Equal(Vector3.zero, v));
        Assert.False(ocean.IsDone);
        Assert.Single(queued);

        // A frame that finds the worker unfinished must not queue a second evaluation into the
        // same buffers.
        Engine.Step(1 / 32f);
        Assert.Single(queued);

        ((IThreadPoolWorkItem)queued.Dequeue()).Execute();
        Assert.True(ocean.IsDone);
        // Copied before the next step, so the mesh is compared with what the worker produced and
        // not with arrays changed later.
        var evaluated = ocean.m_vertices.ToArray();
        Engine.Step(1 / 32f);

        Assert.Equal(evaluated, mesh.vertices);
        Assert.Equal(ocean.m_normals, mesh.normals);
        // The earlier item was dequeued, so this one is the evaluation queued by the last frame.
        Assert.Single(queued);
    }

    [Fact]
    public void An_ocean_destroyed_while_its_worker_runs_finishes_quietly_and_uploads_nothing_more()
    {
        var queued = new Queue<PhillipsOcean.Ocean>();
        var ocean = Started(n: 8, scheduler: queued.Enqueue);
        // The mesh is fetched while the ocean is alive, since it is inspected after the ocean has
        // been destroyed.
        var mesh = ocean.m_mesh!;
        var before = mesh.vertices;
        using var log = new LogCapture();

        // The evaluation is still pending here; it runs only after a step has passed, so the
        // worker meets an ocean that is already gone.
        Reef.Core.Object.Destroy(ocean.gameObject);
        Engine.Step(1 / 32f);
        ((IThreadPoolWorkItem)queued.Dequeue()).Execute();
        Engine.Step(1 / 32f);

        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(queued);
        Assert.Equal(before, mesh.vertices);
    }

    [Fact]
    public void The_thread_pool_runs_evaluations_that_the_frames_pick_up()
    {
        // Started would install a scheduler that runs inline, so the ocean is built by hand and
        // keeps its own.
        var go = new GameObject("ocean");
        var ocean = go.AddComponent<PhillipsOcean.Ocean>();
        ocean.N = 16;
        Engine.Step(1 / 32f);
        var mesh = ocean.m_mesh!;

        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Results reach the mesh only during a step, so the loop keeps stepping; the deadline
        // turns a stalled worker into a failed assertion instead of a hang.
        while (mesh.vertices.All(v => v.y == 0f) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            Engine.Step(1 / 32f);
        }

        Assert.Contains(mesh.vertices, v => v.y != 0f);
    }

    [Fact]
    public void A_size_that_is_not_a_power_of_two_becomes_the_next_one_for_the_transform_and_the_buffers()
    {
        // Capturing must begin before Started, because the size is corrected and logged while the
        // ocean starts.
        using var log = new LogCapture();

        var ocean = Started(n: 12);

        Assert.Equal(16, ocean.N);
        Assert.Equal(17 * 17, ocean.m_vertices.Length);
        Assert.Contains("Fourier grid size must be pow2 number, changing to nearest pow2 number", log.Messages(LogLevel.Info));
        ocean.EvaluateWavesFFT(1f);
    }

    /// <summary>
    /// Heights must match exactly because a seam vertex is a copy; x and z have the tile length
    /// added, so they are compared to three decimals.
    /// </summary>
    private static void AssertSeam(Vector3 first, Vector3 repeat, Vector3 offset)
    {
        Assert.Equal(first.y, repeat.y);
        Assert.Equal(first.x + offset.x, repeat.x, 3);
        Assert.Equal(first.z + offset.z, repeat.z, 3);
    }

    /// <summary>
    /// Fields are set between AddComponent and the first step, because the ocean sizes its grid,
    /// tiles and buffers from them when it starts.
    /// </summary>
    private PhillipsOcean.Ocean Started(int n, int tilesX = 2, int tilesZ = 2, float rotateX = -20f, Action<PhillipsOcean.Ocean>? scheduler = null)
    {
        var go = new GameObject("ocean");
        var ocean = go.AddComponent<PhillipsOcean.Ocean>();
        ocean.N = n;
        ocean.m_numGridsX = tilesX;
        ocean.m_numGridsZ = tilesZ;
        ocean.m_rotateX = rotateX;
        // The frame that starts the ocean also uploads and queues its first evaluation: run that one at once.
        ocean.QueueEvaluation = scheduler ?? (static o => ((IThreadPoolWorkItem)o).Execute());
        Engine.Step(1 / 32f);
        // A transform object exists only once the ocean has started, so a failed start is reported
        // here and not in a later assertion.
        Assert.NotNull(ocean.m_fourier);
        return ocean;
    }
}
