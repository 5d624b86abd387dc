using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Shoal.Benchmarks.Resources;

/// <summary>
/// Content cipher decryption on a large payload (a big Lua chunk or table) and a small one (a short chunk), with
/// the content key built per call as the host does. The MiB/s column divides the payload by the mean time. The
/// reference is a plain copy of the payload into a new array, the least any decryption does: the ratio is what the
/// cipher costs beyond it, and the allocation beside the copy's is what decryption takes beyond its result.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Throughput))]
public class XxteaDecryptBenchmarks
{
    private byte[] cipher = [];
    private string key = "";

    /// <summary>Payload size in bytes.</summary>
    [Params(256, 4 * 1024 * 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var plain = new byte[Size];
        new Random(1).NextBytes(plain);
        key = ContentKeys.Default.GetKey("main");
        cipher = XXTEA.Encrypt(plain, key);
    }

    [Benchmark(Baseline = true)]
    public int Copy() => cipher.AsSpan(0, Size).ToArray().Length;

    [Benchmark]
    public int Decrypt() => XXTEA.Decrypt(cipher, key)!.Length;

    private sealed class Throughput : ManualConfig
    {
        public Throughput() => AddColumn(new MebibytesPerSecondColumn(nameof(Size)));
    }
}
