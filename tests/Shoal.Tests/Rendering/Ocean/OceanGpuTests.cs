/*
 * Renders an ocean at two times and compares the pictures. The scene is built and drawn inside the
 * render thread's callback, which returns only the two pixel arrays; the counting and assertions
 * then run on the test's side. Host state is reset before the scene and again in the finally
 * block, so a failed render leaves no objects to later tests.
 */
using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal.Tests.Rendering.Ocean;

/// <summary>The ocean as drawn, read back from a small offscreen target under Xvfb.</summary>
[Collection(EngineCollection.Name)]
public sealed class OceanGpuTests(RenderThread gpu) : IClassFixture<RenderThread>
{
    [Fact]
    public void The_grid_draws_over_the_clear_colour_and_moves_between_two_evaluations()
    {
        var (first, second) = gpu.Run(() =>
        {
            HostState.Reset();
            try
            {
                var camera = new GameObject("camera").AddComponent<Camera>();
                camera.fieldOfView = 60f;
                camera.nearClipPlane = 0.5f;
                camera.farClipPlane = 400f;
                camera.backgroundColor = Color.black;
                camera.transform.position = new Vector3(0f, 30f, -70f);
                // The direction is the negated position, so the camera looks straight at the
                // origin.
                camera.transform.rotation = Quaternion.LookRotation(new Vector3(0f, -30f, 70f), Vector3.up);
                camera.targetTexture = new RenderTexture(64, 64, 24);
                var sun = new GameObject("sun").AddComponent<Light>();
                sun.transform.rotation = Quaternion.LookRotation(new Vector3(0.3f, -1f, 0.5f), Vector3.up);

                var ocean = new GameObject("ocean").AddComponent<PhillipsOcean.Ocean>();
                ocean.N = 32;
                ocean.m_rotateX = 0f;
                ocean.m_waveAmp = 0.002f;
                // Runs queued work at once on the calling thread, so the vertices and normals are
                // complete when the evaluation call returns.
                ocean.QueueEvaluation = static o => ((IThreadPoolWorkItem)o).Execute();
                Engine.Step(1 / 32f);

                byte[] Frame(float t)
                {
                    // Evaluation fills the arrays only; they must be copied into the mesh before
                    // rendering, or the picture would not show time t.
                    ocean.EvaluateWavesFFT(t);
                    ocean.m_mesh!.SetVertices(ocean.m_vertices);
                    ocean.m_mesh.SetNormals(ocean.m_normals);
                    new RenderPipeline().Render();
                    return GLDevice.Current!.ReadPixels(camera.targetTexture);
                }

                return (Frame(1f), Frame(2.5f));
            }
            finally
            {
                HostState.Reset();
            }
        });

        // The lower half of the picture looks down onto the water.
        var covered = 0;
        var changed = 0;
        for (var y = 0; y < 28; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var i = (y * 64 + x) * 4;
                // The background is black, so any colour at all counts as water; alpha is ignored.
                if (first[i] + first[i + 1] + first[i + 2] > 0) covered++;
                // Differences are summed over the three channels, and a total of 3 or less is
                // taken as unchanged.
                if (Math.Abs(first[i] - second[i]) + Math.Abs(first[i + 1] - second[i + 1]) + Math.Abs(first[i + 2] - second[i + 2]) > 3) changed++;
            }
        }

        // Integer division makes the limit 16128 / 10 = 1612, so at least 1613 of the 1792 pixels
        // must be covered.
        Assert.True(covered > 28 * 64 * 9 / 10, $"{covered} of {28 * 64} pixels show the water");
        Assert.True(changed > 100, $"{changed} pixels changed as the waves moved");
    }
}
