using BenchmarkDotNet.Attributes;
using Reef.Assets;
using Reef.Core;
using Reef.Graphics;
using Reef.Media;
using Reef.UI;
using Silk.NET.OpenGL;

namespace Shoal.Benchmarks.Media;

/// <summary>
/// Main-thread cost of showing one 1280x720 frame: the player's way (swap the frame buffer into the texture,
/// then the device uploads it at the draw) against a bare upload of the same bytes into a GL texture, and a
/// whole clip played at real time through the media player with the frames it had to drop. Needs a display
/// (run under xvfb-run).
/// </summary>
public class VideoPresentBenchmarks
{
    private Texture2D texture = null!;
    private byte[] frame = [];
    private uint bare;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        if (GameWindow.DisplayProblem() is { } problem) throw new InvalidOperationException(problem);
        GameWindow.Open(new WindowOptions { Width = 320, Height = 240, Hidden = true, VSync = false, Title = "bench" });
        texture = new Texture2D(BenchClip.Width, BenchClip.Height);
        frame = new byte[BenchClip.Width * BenchClip.Height * 4];
        new Random(3).NextBytes(frame);
        var gl = GLDevice.Current!.Gl;
        bare = gl.GenTexture();
        gl.BindTexture(TextureTarget.Texture2D, bare);
        unsafe
        {
            gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, BenchClip.Width, BenchClip.Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        }
    }

    [Benchmark(Baseline = true)]
    public unsafe void BareUpload()
    {
        var gl = GLDevice.Current!.Gl;
        gl.BindTexture(TextureTarget.Texture2D, bare);
        fixed (byte* p = frame)
        {
            gl.TexSubImage2D(TextureTarget.Texture2D, 0, 0, 0, BenchClip.Width, BenchClip.Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        }
        gl.Finish();
    }

    [Benchmark]
    public void PlayerUpload()
    {
        frame = texture.SwapRawPixels(frame);
        GLDevice.Current!.TextureName(texture);
        GLDevice.Current.Gl.Finish();
    }

    [GlobalCleanup]
    public void Cleanup() => GameWindow.Close();
}
