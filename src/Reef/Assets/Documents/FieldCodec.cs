/*
 * Converts single field values between JSON nodes and .NET objects: Write picks the JSON form from
 * the runtime value, and Read builds a value of the declared field type. Both work recursively.
 * ReadCore sends array elements and nested fields back through Read, so a failure is caught at the
 * innermost value and the values around it survive. A failed value comes back as the Skip marker,
 * which must be compared for before a result is stored. Read lengthens the where text at each
 * level, so a warning names the exact place.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;
using Reef.Core;

namespace Reef.Assets;

// Saved field values to and from JSON. Numbers, bools, strings; enums by name (numbers accepted); math values
// as arrays of their fields in order (objects by field name accepted); arrays and lists as arrays; engine objects
// as {"ref": id} inside the document or {"asset": name} through the resolver; [Serializable] types as objects.
internal static class FieldCodec
{
    /// <summary>
    /// Filled by FieldsOf on the first use of a type. The arrays are handed out without a copy, so
    /// callers must not reorder or change them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ValueFields = new();

    /// <summary>
    /// The result can be a value, null or Skip; Skip is separate because null is a real value for a
    /// reference field. Exceptions outside the caught types pass through to the caller.
    /// </summary>
    public static object? Read(JsonNode? node, Type type, DocumentReadContext context, string where)
    {
        // JSON null is an answer, not a failure: an int field given null becomes 0, whereas an
        // unreadable one gives Skip and is left alone.
        if (node is null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        try
        {
            return ReadCore(node, type, context, where);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or ArgumentException or
                                      InvalidCastException or MissingMethodException or MemberAccessException or NotSupportedException)
        {
            context.Warn("Field " + where + ": cannot read " + Describe(node) + " as " + type.Name + " (" + e.Message + ").");
            return Skip;
        }
    }

    // The value as the warning shows it. Text that is not valid (a lone surrogate escape) cannot be written back
    // as JSON, and a long value would bury the message.
    internal static string Describe(JsonNode node)
    {
        string json;
        try
        {
            json = node.ToJsonString();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            var kind = node.GetValueKind() switch
            {
                System.Text.Json.JsonValueKind.Object => "an object",
                System.Text.Json.JsonValueKind.Array => "an array",
                System.Text.Json.JsonValueKind.String => "a string",
                _ => "a value",
            };
            return kind + " holding text that is not valid";
        }
        if (json.Length <= 120) return json;
        // A long text ends up as 117 characters plus three dots, 120 in all. If the 117th
        // character opens a surrogate pair, its other half would be cut off, so it is dropped as
        // well.
        var cut = char.IsHighSurrogate(json[116]) ? 116 : 117;
        return json[..cut] + "...";
    }

    // Returned when a value could not be read: the field keeps its default.
    public static readonly object Skip = new();

    /// <summary>
    /// The order of the cases counts: engine objects must be caught before the fallback at the end,
    /// which would write out their fields instead of a reference.
    /// </summary>
    public static JsonNode? Write(object? value, Type type, DocumentWriteContext context, string where)
    {
        switch (value)
        {
            case null:
                return null;
            case Core.Object o:
                return context.Reference(o, where);
            case string s:
                return JsonValue.Create(s);
            case bool b:
                return JsonValue.Create(b);
            case Enum e:
                // Combined flags come out as "A, B" and a value without a name as its number;
                // Enum.Parse in ReadCore takes both back.
                return JsonValue.Create(e.ToString());
            case float f:
                return JsonValue.Create(f);
            case double d:
                return JsonValue.Create(d);
            case decimal m:
                return JsonValue.Create(m);
            // Arrays and List<T> itself are the collection shapes ReadCore can build. Another
            // IList falls through to the forms below.
            case IList list when value is Array || (value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>)):
                {
                    var element = ElementType(value.GetType());
                    var array = new JsonArray();
                    foreach (var item in list) array.Add(Write(item, element, context, where));
                    return array;
                }
        }
        var t = value.GetType();
        if (t.IsPrimitive) return JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture));
        // Three floats become an array such as [1,2,3]. A math struct that holds other structs is
        // not flat and goes on to the object form, where its parts are named.
        if (t.IsValueType && t.Namespace == "Reef.Mathematics" && IsFlatNumbers(t))
        {
            var array = new JsonArray();
            foreach (var f in FieldsOf(t)) array.Add(Write(f.GetValue(value), f.FieldType, context, where));
            return array;
        }
        var obj = new JsonObject();
        var fields = t.Namespace == "Reef.Mathematics" ? FieldsOf(t) : (IReadOnlyList<FieldInfo>)SerializedFields.For(t);
        foreach (var f in fields) obj[f.Name] = Write(f.GetValue(value), f.FieldType, context, where + "." + f.Name);
        return obj;
    }

    private static object? ReadCore(JsonNode node, Type type, DocumentReadContext context, string where)
    {
        // Tested first, so that an engine object is looked up through the context and never
        // constructed by the Activator call below.
        if (typeof(Core.Object).IsAssignableFrom(type)) return context.Resolve(node, type, where);
        if (type == typeof(string)) return node.GetValue<string>();
        if (type == typeof(bool)) return node.GetValue<bool>();
        if (type.IsEnum)
        {
            var v = node.AsValue();
            if (v.TryGetValue<string>(out var text)) return Enum.Parse(type, text, ignoreCase: true);
            // Enum.ToObject accepts numbers that have no named member, so unnamed values survive a
            // round trip.
            return Enum.ToObject(type, v.GetValue<long>());
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            var number = node.GetValue<double>();
            if (type == typeof(float)) return (float)number;
            if (type == typeof(double)) return number;
            // ChangeType rounds to the nearest integer, halves to even, so 2.5 read as int gives
            // 2. It throws when the number does not fit, as with 300 for a byte, and Read turns
            // that into Skip.
            return Convert.ChangeType(number, type, CultureInfo.InvariantCulture);
        }
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var items = node.AsArray();
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                var item = Read(items[i], element, context, where + "[" + i + "]");
                // A skipped element leaves its slot at the default, so the others keep their
                // index: [1,"x",3] read as int[] gives 1, 0, 3.
                if (item != Skip) array.SetValue(item, i);
            }
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            var i = 0;
            foreach (var itemNode in node.AsArray())
            {
                var item = Read(itemNode, element, context, where + "[" + i++ + "]");
                // A list has no slot waiting, so a default is added for a skipped item; leaving it
                // out would shift the later items.
                list.Add(item == Skip ? (element.IsValueType ? Activator.CreateInstance(element) : null) : item);
            }
            return list;
        }
        // Held as object, so a struct stays in one box that SetField fills in place. A type
        // without a parameterless constructor throws here, and Read reports the whole value as
        // unreadable.
        var instance = Activator.CreateInstance(type, nonPublic: true)!;
        var math = type.Namespace == "Reef.Mathematics";
        IReadOnlyList<FieldInfo> fields = math ? FieldsOf(type) : SerializedFields.For(type);
        if (node is JsonArray values)
        {
            if (!math) throw new FormatException("an object was expected");
            // Values are matched to fields by position, so a wrong count refuses the whole value
            // instead of filling part of it.
            if (values.Count != fields.Count) throw new FormatException(fields.Count + " values were expected");
            for (var i = 0; i < fields.Count; i++) SetField(fields[i], instance, values[i], context, where);
        }
        else
        {
            var obj = node.AsObject();
            foreach (var f in fields)
            {
                // A field missing from the JSON keeps what the constructor gave it; one present as
                // null is set to null or its type's default.
                if (obj.TryGetPropertyValue(f.Name, out var value)) SetField(f, instance, value, context, where);
            }
        }
        return instance;
    }

    private static void SetField(FieldInfo f, object instance, JsonNode? node, DocumentReadContext context, string where)
    {
        var value = Read(node, f.FieldType, context, where + "." + f.Name);
        if (value != Skip) f.SetValue(instance, value);
    }

    private static FieldInfo[] FieldsOf(Type type) => ValueFields.GetOrAdd(type, static t =>
    {
        var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public);
        // Reflection promises no field order, yet the array form depends on it. Metadata tokens
        // follow declaration order, so Write and ReadCore agree on which position is which field.
        Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return fields;
    });

    private static bool IsFlatNumbers(Type type)
    {
        foreach (var f in FieldsOf(type))
        {
            if (!f.FieldType.IsPrimitive) return false;
        }
        return true;
    }

    /// <summary>
    /// Takes an array type or a generic type whose first argument is the element; Write calls it
    /// only after its case has established that.
    /// </summary>
    private static Type ElementType(Type collection) =>
        collection.IsArray ? collection.GetElementType()! : collection.GetGenericArguments()[0];
}
