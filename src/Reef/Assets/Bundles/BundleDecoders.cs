using Reef.Core;
using Object = Reef.Core.Object;

namespace Reef.Assets;

/// <summary>
/// The decoders of bundle entries by type tag, each with the type of object it produces, so that typed loads
/// can pick entries without decoding them. Text is built in; other areas register theirs at start-up.
/// A later registration for a tag replaces the earlier one.
/// </summary>
public static class BundleDecoders
{
    private static readonly object Gate = new();
    private static readonly Dictionary<BundleObjectType, (Type Produces, BundleDecoder Decode)> Decoders = new();

    static BundleDecoders() => RegisterBuiltIns();

    /// <summary>Registers the decoder of a tag and the type of object it produces.</summary>
    public static void Register(BundleObjectType tag, Type produces, BundleDecoder decoder)
    {
        ArgumentNullException.ThrowIfNull(produces);
        ArgumentNullException.ThrowIfNull(decoder);
        if (!typeof(Object).IsAssignableFrom(produces))
            throw new ArgumentException("A bundle decoder must produce an engine object, not " + produces.Name + ".", nameof(produces));
        lock (Gate) Decoders[tag] = (produces, decoder);
    }

    /// <summary>Registers the decoder of a tag that produces objects of type T.</summary>
    public static void Register<T>(BundleObjectType tag, Func<BundleEntryContext, T?> decoder) where T : Object
    {
        ArgumentNullException.ThrowIfNull(decoder);
        Register(tag, typeof(T), context => decoder(context));
    }

    /// <summary>Removes the decoder of a tag; its entries stay reachable as raw bytes.</summary>
    public static void Unregister(BundleObjectType tag)
    {
        lock (Gate) Decoders.Remove(tag);
    }

    /// <summary>The type of object a tag decodes to, or null when no decoder is registered.</summary>
    public static Type? ProducedType(BundleObjectType tag)
    {
        lock (Gate) return Decoders.TryGetValue(tag, out var d) ? d.Produces : null;
    }

    internal static bool TryGet(BundleObjectType tag, out Type produces, out BundleDecoder decoder)
    {
        lock (Gate)
        {
            if (Decoders.TryGetValue(tag, out var d))
            {
                produces = d.Produces;
                decoder = d.Decode;
                return true;
            }
        }
        produces = typeof(Object);
        decoder = null!;
        return false;
    }

    /// <summary>Restores the built-in set, dropping what other areas registered (for tests).</summary>
    internal static void ResetToBuiltIns()
    {
        lock (Gate) Decoders.Clear();
        RegisterBuiltIns();
    }

    private static void RegisterBuiltIns()
    {
        Register(BundleObjectType.Text, typeof(TextAsset), context =>
        {
            var bytes = context.ReadBytes();
            return bytes is null ? null : new TextAsset(bytes, adopt: true);
        });
    }
}
