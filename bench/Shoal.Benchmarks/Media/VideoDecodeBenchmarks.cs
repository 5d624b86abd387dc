using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Reef.Media;

namespace Shoal.Benchmarks.Media;

/// <summary>
/// Decoding a 1280x720 30 fps clip: the player's decoder (ffmpeg child writing RGBA frames through its pipe
/// into the frame ring, taken as fast as they come) against ffmpeg decoding the same clip to nothing.
/// </summary>
[Config(typeof(Columns))]
public class VideoDecodeBenchmarks
{
    private string clip = "";
    private MediaInfo info = null!;

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new FramesPerSecondColumn(BenchClip.Frames));
    }

    [GlobalSetup]
    public void Setup()
    {
        clip = BenchClip.Make();
        info = new MediaInfo(BenchClip.Width, BenchClip.Height, 30, BenchClip.Frames / 30.0, HasAudio: false);
    }

    [Benchmark(Baseline = true)]
    public void FfmpegToNull() => BenchClip.Run("ffmpeg", "-v", "error", "-nostdin", "-i", clip, "-f", "null", "-");

    [Benchmark]
    public long PlayerDecoder()
    {
        var ring = new FrameRing(MediaPlayback.RingSlots, BenchClip.Width * BenchClip.Height * 4);
        var decoder = new VideoDecoder(clip, info, ring);
        decoder.Start();
        var frames = 0L;
        while (true)
        {
            if (ring.TryPeek(out _))
            {
                ring.Return(ring.Take().Pixels);
                frames++;
                continue;
            }
            if (decoder.State != DecoderState.Running && ring.Count == 0) break;
            Thread.Sleep(0);
        }
        decoder.Stop();
        if (frames != BenchClip.Frames) throw new InvalidOperationException("decoded " + frames + " frames");
        return frames;
    }
}
