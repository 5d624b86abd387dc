/*
 * Compares drawing a grid of spheres through the engine's mesh renderers with drawing it by direct
 * raylib calls. Setup describes each sphere twice from one position and colour: as a GameObject
 * with a renderer, and as a matrix and tint in raw. MeshesWithPropertyBlocks steps the engine,
 * which handles the first set, and RawRaylibDrawMesh walks the second. The raylib mesh and
 * material are loaded only when a window is open, so the baseline and Cleanup check for one before
 * touching them.
 */
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Reef.Core;
using Reef.Graphics;
using Camera = Reef.Graphics.Camera;
using Color = Reef.Mathematics.Color;
using Material = Reef.Graphics.Material;
using Mesh = Reef.Graphics.Mesh;
using Shader = Reef.Graphics.Shader;
using Vector3 = Reef.Mathematics.Vector3;

namespace Shoal.Benchmarks.Frame;

/// <summary>
/// 500 spheres of 1,024 triangles in a 25 × 20 grid, sharing one lit material with 50 distinct property blocks
/// (colours), drawn through the camera pipeline into a hidden 1280 × 720 window; the baseline draws the same
/// spheres with raylib's DrawMesh, recolouring its material per draw. Needs a display (xvfb-run).
/// </summary>
[MemoryDiagnoser]
public unsafe class MeshBenchmark
{
    private readonly List<GameObject> objects = [];
    private readonly List<(System.Numerics.Matrix4x4 Transform, Raylib_cs.Color Tint)> raw = [];
    private Raylib_cs.Mesh rawMesh;
    private Raylib_cs.Material rawMaterial;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        if (GameWindow.DisplayProblem() is null)
            GameWindow.Open(new WindowOptions { Width = 1280, Height = 720, Hidden = true, VSync = false, Title = "bench" });
        GraphicsModule.Install();
        var cameraObject = new GameObject("camera");
        cameraObject.transform.position = new Vector3(0, 0, -30);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = false;
        camera.fieldOfView = 45f;
        objects.Add(cameraObject);
        var sun = new GameObject("sun");
        sun.AddComponent<Light>();
        objects.Add(sun);

        Mesh mesh = PrimitiveMeshes.BuildSphere(32, 16);
        var material = new Material(Shader.Find("Reef/Lit")!);
        // With 50 blocks over 500 spheres, ten spheres share each colour; a row holds 25, so the
        // colours repeat every second row.
        var blocks = new MaterialPropertyBlock[50];
        var random = new Random(11);
        for (var i = 0; i < blocks.Length; i++)
        {
            blocks[i] = new MaterialPropertyBlock();
            blocks[i].SetColor("_Color", new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), 1f));
        }
        for (var i = 0; i < 500; i++)
        {
            var go = new GameObject("ball " + i);
            // The offsets centre the grid on the origin: sphere 0 lands at (-13.2, -10.45) and
            // sphere 499 at (13.2, 10.45).
            var position = new Vector3((i % 25 - 12) * 1.1f, (i / 25 - 9.5f) * 1.1f, 0f);
            go.transform.position = position;
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = material;
            renderer.SetPropertyBlock(blocks[i % blocks.Length]);
            objects.Add(go);
            // The colour is read back from the sphere's own block, so both rows use the same one,
            // and Color32 supplies the byte channels raylib takes.
            Reef.Mathematics.Color32 c = blocks[i % blocks.Length].GetColor("_Color");
            raw.Add((Raymath.MatrixTranslate(position.x, position.y, position.z), new Raylib_cs.Color(c.r, c.g, c.b, c.a)));
        }
        if (GameWindow.IsOpen)
        {
            // Raylib takes radius, rings and slices in this order, and uploads the mesh at once,
            // which needs the open window's GL context.
            rawMesh = Raylib.GenMeshSphere(0.5f, 16, 32);
            rawMaterial = Raylib.LoadMaterialDefault();
        }
        Engine.Step(1f / 60f);
    }

    /// <summary>The same spheres with raylib's DrawMesh and a 3D camera of the same view.</summary>
    [Benchmark(Baseline = true)]
    public void RawRaylibDrawMesh()
    {
        if (!GameWindow.IsOpen) return;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Position and field of view repeat the engine camera's from Setup; change them together,
        // or the two rows no longer show the same view.
        var camera = new Camera3D(new System.Numerics.Vector3(0, 0, -30), System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitY, 45f,
            CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        foreach (var (transform, tint) in raw)
        {
            // Maps is a pointer to native memory, hence the unsafe class, and the draws share this
            // one material. DrawMesh hands the colour to the shader during the call, so it must be
            // set before each draw, and a later write leaves earlier spheres as they are.
            rawMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
            Raylib.DrawMesh(rawMesh, rawMaterial, transform);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>One engine frame drawing the spheres with their property blocks.</summary>
    [Benchmark]
    public void MeshesWithPropertyBlocks()
    {
        GameWindow.BeginFrame();
        Engine.Step(1f / 60f);
        GameWindow.EndFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var go in objects) Reef.Core.Object.DestroyImmediate(go);
        if (GameWindow.IsOpen)
        {
            // The mesh's buffers belong to the window's GL context, so they are released before
            // Close.
            Raylib.UnloadMesh(rawMesh);
        }
        GraphicsModule.Uninstall();
        GameWindow.Close();
    }
}
