using System.Buffers.Binary;
using System.Text;
using Reef.Mathematics;

namespace Reef.Assets;

/// <summary>
/// Builds one bundle file: objects are added in order (the first one is the main object) and written with
/// <see cref="Write"/>. Used by the content build tool and by tests; it holds every payload until written.
/// </summary>
public sealed class BundleWriter
{
    private readonly List<(string Name, BundleObjectType Type, ReadOnlyMemory<byte> Data, BundleReference[] References)> objects = [];
    private readonly HashSet<string> names = new(StringComparer.Ordinal);

    /// <summary>Starts a bundle with the name it is registered under when loaded.</summary>
    public BundleWriter(string bundleName)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        BundleName = bundleName;
    }

    /// <summary>The name stored in the bundle.</summary>
    public string BundleName { get; }

    /// <summary>Number of objects added so far.</summary>
    public int Count => objects.Count;

    /// <summary>Adds an object of any type tag; a duplicate or empty name is refused with an ArgumentException.</summary>
    public BundleWriter Add(string name, BundleObjectType type, ReadOnlyMemory<byte> data, params BundleReference[] references)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var r in references)
        {
            if (string.IsNullOrEmpty(r.ObjectName))
                throw new ArgumentException("Object '" + name + "' of bundle '" + BundleName + "' has a reference without an object name.");
        }
        if (!names.Add(name))
            throw new ArgumentException("Bundle '" + BundleName + "' already holds an object named '" + name + "'.", nameof(name));
        objects.Add((name, type, data, references.ToArray()));
        return this;
    }

    /// <summary>Adds a text object (UTF-8 without a byte-order mark).</summary>
    public BundleWriter AddText(string name, string text) => Add(name, BundleObjectType.Text, Encoding.UTF8.GetBytes(text));

    /// <summary>Adds a text object from raw bytes.</summary>
    public BundleWriter AddBytes(string name, byte[] bytes) => Add(name, BundleObjectType.Text, bytes);

    /// <summary>Adds a texture from PNG bytes.</summary>
    public BundleWriter AddTexture(string name, byte[] png) => Add(name, BundleObjectType.Texture, png);

    /// <summary>Adds a sprite cut from a texture, which may live in another bundle.</summary>
    public BundleWriter AddSprite(string name, BundleReference texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border) =>
        Add(name, BundleObjectType.Sprite, new SpriteRecord(rect, pivot, pixelsPerUnit, border).Encode(), texture);

    /// <summary>Adds a prefab or scene document (JSON) with the objects it refers to.</summary>
    public BundleWriter AddDocument(string name, BundleObjectType type, string json, params BundleReference[] references)
    {
        if (type is not (BundleObjectType.Prefab or BundleObjectType.Scene or BundleObjectType.AnimationClip or BundleObjectType.AnimatorController
            or BundleObjectType.RenderPipelineSettings))
            throw new ArgumentException("Documents are prefabs, scenes, animation clips, animator controllers or pipeline assets, not " + type + ".", nameof(type));
        return Add(name, type, Encoding.UTF8.GetBytes(json), references);
    }

    /// <summary>Adds a video given by a path the player opens itself.</summary>
    public BundleWriter AddVideoPath(string name, string path) => Add(name, BundleObjectType.Video, VideoRecord.FromPath(path).Encode());

    /// <summary>Adds a video carried in the bundle.</summary>
    public BundleWriter AddVideoBytes(string name, byte[] bytes) => Add(name, BundleObjectType.Video, VideoRecord.FromBytes(bytes).Encode());

    /// <summary>Writes the bundle to a stream (which need not seek), from its current position.</summary>
    public void Write(Stream output)
    {
        var table = BuildTable(out var dataOffset, out var dataLength);
        var header = new byte[BundleFormat.HeaderSize];
        BundleFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(8), BundleFormat.Version);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(12), BundleFormat.HeaderSize);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(BundleFormat.TableOffsetField), BundleFormat.HeaderSize);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(BundleFormat.TableLengthField), (ulong)table.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(BundleFormat.CountField), (uint)objects.Count);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(BundleFormat.DataOffsetField), (ulong)dataOffset);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(BundleFormat.DataLengthField), (ulong)dataLength);
        var crc = BundleCrc32.Append(BundleCrc32.Initial, header.AsSpan(BundleFormat.CheckedStart, BundleFormat.CrcOffset - BundleFormat.CheckedStart));
        crc = BundleCrc32.Finish(BundleCrc32.Append(crc, table));
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(BundleFormat.CrcOffset), crc);

        output.Write(header);
        output.Write(table);
        foreach (var o in objects) output.Write(o.Data.Span);
        output.Flush();
    }

    /// <summary>Writes the bundle to a file, replacing it; the file appears whole or not at all.</summary>
    public void WriteToFile(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = full + ".part";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            Write(file);
        }
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>The whole bundle as bytes.</summary>
    public byte[] ToArray()
    {
        using var memory = new MemoryStream();
        Write(memory);
        return memory.ToArray();
    }

    private byte[] BuildTable(out long dataOffset, out long dataLength)
    {
        // The table's size fixes where the data starts, so measure it first.
        var size = TextSize(BundleName);
        foreach (var o in objects)
        {
            size += TextSize(o.Name) + 2 + 2 + 8 + 8 + 4;
            foreach (var r in o.References) size += TextSize(r.BundleName ?? "") + TextSize(r.ObjectName);
        }
        dataOffset = BundleFormat.HeaderSize + size;
        var table = new byte[size];
        var at = 0;
        PutText(table, ref at, BundleName);
        var offset = dataOffset;
        foreach (var o in objects)
        {
            PutText(table, ref at, o.Name);
            BinaryPrimitives.WriteUInt16LittleEndian(table.AsSpan(at), (ushort)o.Type);
            at += 4;
            BinaryPrimitives.WriteUInt64LittleEndian(table.AsSpan(at), (ulong)offset);
            at += 8;
            BinaryPrimitives.WriteUInt64LittleEndian(table.AsSpan(at), (ulong)o.Data.Length);
            at += 8;
            BinaryPrimitives.WriteUInt32LittleEndian(table.AsSpan(at), (uint)o.References.Length);
            at += 4;
            foreach (var r in o.References)
            {
                PutText(table, ref at, r.BundleName ?? "");
                PutText(table, ref at, r.ObjectName);
            }
            offset += o.Data.Length;
        }
        dataLength = offset - dataOffset;
        return table;
    }

    private static int TextSize(string text) => 4 + Encoding.UTF8.GetByteCount(text);

    private static void PutText(byte[] table, ref int at, string text)
    {
        var count = Encoding.UTF8.GetBytes(text, table.AsSpan(at + 4));
        BinaryPrimitives.WriteUInt32LittleEndian(table.AsSpan(at), (uint)count);
        at += 4 + count;
    }
}
