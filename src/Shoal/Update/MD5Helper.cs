using System.Security.Cryptography;
using System.Text;

namespace AssetManager;

/// <summary>
/// MD5 and SHA-1 digests of texts and files as upper-case hex, for the update steps and the scripts.
/// The digest objects and the text builder are shared and reused; a lock keeps a stray call from a worker
/// thread from corrupting a digest that the main thread is computing.
/// </summary>
public class MD5Helper
{
    private static readonly object Gate = new();
    private static readonly StringBuilder stringBuilder = new();
    private static MD5? algorithm_md5;
    private static SHA1? algorithm_sha1;

    /// <summary>MD5 of the UTF-8 bytes of <paramref name="content"/>.</summary>
    public static string ComputeStringMD5(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        lock (Gate) return ByteArrayToHexString(Md5().ComputeHash(Encoding.UTF8.GetBytes(content)));
    }

    /// <summary>SHA-1 of the UTF-8 bytes of <paramref name="content"/>.</summary>
    public static string ComputeStringSha1(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        lock (Gate) return ByteArrayToHexString(Sha1().ComputeHash(Encoding.UTF8.GetBytes(content)));
    }

    /// <summary>MD5 of the file's bytes; "" when there is no such file.</summary>
    public static string ComputeFileMD5(string fileName) => ComputeFile(fileName, static () => Md5());

    /// <summary>SHA-1 of the file's bytes; "" when there is no such file.</summary>
    public static string ComputeFileSha1(string fileName) => ComputeFile(fileName, static () => Sha1());

    /// <summary>Each byte as two upper-case hex digits; "" for an empty or absent array.</summary>
    public static string ByteArrayToHexString(byte[]? buf)
    {
        if (buf is null || buf.Length == 0)
            return "";
        lock (Gate)
        {
            stringBuilder.Clear();
            foreach (var b in buf)
                stringBuilder.Append(b.ToString("X2"));
            var text = stringBuilder.ToString();
            stringBuilder.Clear();
            return text;
        }
    }

    private static string ComputeFile(string fileName, Func<HashAlgorithm> algorithm)
    {
        if (string.IsNullOrEmpty(fileName) || !File.Exists(fileName))
            return "";
        using var stream = new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 20);
        lock (Gate) return ByteArrayToHexString(algorithm().ComputeHash(stream));
    }

    private static MD5 Md5() => algorithm_md5 ??= MD5.Create();

    private static SHA1 Sha1() => algorithm_sha1 ??= SHA1.Create();
}
