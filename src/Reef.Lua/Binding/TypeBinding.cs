/*
 * Turns a C# type into tables of callable ids by walking its public members with reflection. For
 * answers from a process-wide cache or, under one lock, creates a binding, runs Build and then
 * publishes it. Build collects the methods, indexers, constructors and operators of one name as
 * overloads through TryAdd, and Group registers them in LuaCallables as a single callable;
 * properties and fields go through AddAccessors instead. Where several members compete for a name
 * or signature the first one added wins, so the order in which Build visits them decides what Lua
 * sees. An id property left at 0 means the type has no such member.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Reef.Lua.Binding;

/// <summary>
/// Everything Lua can reach on one C# type, built once per process by reflection and compiled into callables:
/// instance methods (extension methods merged in, the type's own method winning over an extension of the same
/// shape), getters and setters, indexers, static members, the constructor and, for delegates, the call.
/// Machines build their Lua tables from it.
/// </summary>
internal sealed class TypeBinding
{
    /// <summary>
    /// Holds finished bindings only: an entry is stored after Build returns, so a reader that takes
    /// no lock cannot meet half-filled tables.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypeBinding> Cache = new();
    /// <summary>
    /// Serialises builds of all types, and Invalidate with them; lookups that hit the cache do not
    /// take it.
    /// </summary>
    private static readonly object BuildGate = new();

    /// <summary>
    /// Leaves the tables empty; For must run Build before anyone else sees the instance.
    /// </summary>
    private TypeBinding(Type type) => Type = type;

    public Type Type { get; }

    /// <summary>
    /// One group per name, holding the type's own overloads and those of extension methods
    /// together.
    /// </summary>
    public List<MemberGroup> Methods { get; } = [];

    /// <summary>
    /// Member name to callable id, with properties and fields sharing the one table of names.
    /// </summary>
    public Dictionary<string, int> Getters { get; } = [];

    /// <summary>
    /// Has no entry for a readonly field or for a property without a public setter, so a name may
    /// be in Getters alone.
    /// </summary>
    public Dictionary<string, int> Setters { get; } = [];

    /// <summary>Names of the getters marked <see cref="LuaStableAttribute"/>.</summary>
    public List<string> StableGetters { get; } = [];

    /// <summary>
    /// Callable id of the indexer read, with all readable indexers as overloads of it; 0 when the
    /// type has none.
    /// </summary>
    public int IndexGet { get; private set; }

    public int IndexSet { get; private set; }

    public List<MemberGroup> StaticMethods { get; } = [];

    /// <summary>
    /// Constants and enum members are found here too, since reflection lists them as static fields.
    /// </summary>
    public Dictionary<string, int> StaticGetters { get; } = [];

    public Dictionary<string, int> StaticSetters { get; } = [];

    /// <summary>
    /// Stays 0 for interfaces, delegates and abstract types, which include static classes.
    /// </summary>
    public int Constructor { get; private set; }

    /// <summary>Metamethod names (<c>__add</c>, <c>__eq</c>, ...) to callables: a value type's operators.</summary>
    public Dictionary<string, int> Operators { get; } = [];

    /// <summary>
    /// Set for delegate types alone, from their Invoke method; 0 otherwise.
    /// </summary>
    public int Call { get; private set; }

    public static TypeBinding For(Type type)
    {
        if (Cache.TryGetValue(type, out var found)) return found;
        lock (BuildGate)
        {
            // Another thread may have built the type while this one waited for the gate; without
            // the second look the type would be built twice and its callables registered twice.
            if (Cache.TryGetValue(type, out found)) return found;
            var binding = new TypeBinding(type);
            // If this throws, nothing is cached and the next call for the type starts over.
            binding.Build();
            Cache[type] = binding;
            return binding;
        }
    }

    /// <summary>Forgets built bindings, so extension classes registered later reach types built earlier.</summary>
    public static void Invalidate()
    {
        // The gate makes a running build store its result before the clear. Otherwise a binding
        // made from the old extension list could be stored just after it and stay.
        lock (BuildGate) Cache.Clear();
    }

    private void Build()
    {
        const BindingFlags inst = BindingFlags.Public | BindingFlags.Instance;
        // FlattenHierarchy adds the public static members of base classes, which reflection
        // otherwise leaves out.
        const BindingFlags stat = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        string typeName = Type.Name;

        // Instance methods, most derived first so hidden ones lose to the member that hides them.
        var instanceMethods = Type.GetMethods(inst)
            .Where(m => !m.IsSpecialName && m.Name != "Finalize" && MemberBuilder.IsBindable(m))
            .OrderByDescending(m => Depth(m.DeclaringType))
            .ToList();
        var extensions = LuaExports.ExtensionsFor(Type).Where(MemberBuilder.IsBindable).ToList();
        // Own names come first, then extension names, so a name that exists only as an extension
        // still gets its group.
        foreach (var name in instanceMethods.Select(m => m.Name).Concat(extensions.Select(m => m.Name)).Distinct())
        {
            var overloads = new List<Overload>();
            // Signatures already taken for this name. Own methods are added most derived first and
            // extensions last, so a clash drops the base method or the extension.
            var seen = new HashSet<string>();
            // Counts on from own methods into extensions: with two own overloads numbered 0 and 1,
            // the first extension gets 2. A build that throws has already used its number, which
            // leaves a gap.
            int order = 0;
            foreach (var m in instanceMethods.Where(m => m.Name == name))
                TryAdd(overloads, seen, () => MemberBuilder.Build(m, instance: true, extension: false, order++));
            foreach (var m in extensions.Where(m => m.Name == name))
                TryAdd(overloads, seen, () => MemberBuilder.Build(m, instance: true, extension: true, order++));
            // Every overload may have been skipped, and Group needs at least one. Arguments start
            // at stack slot 2 because slot 1 holds the object.
            if (overloads.Count > 0) Methods.Add(Group($"{typeName}.{name}", name, overloads, firstArg: 2));
        }

        // Most derived first, because AddAccessors keeps the first member it accepts for a name.
        // The sort is stable, so at equal depth properties stay ahead of fields.
        foreach (var member in Type.GetProperties(inst).Cast<MemberInfo>().Concat(Type.GetFields(inst))
                     .OrderByDescending(m => Depth(m.DeclaringType)))
            AddAccessors(member, Getters, Setters, typeName);

        var indexers = Type.GetProperties(inst).Where(p => p.GetIndexParameters().Length > 0).ToList();
        // The getter and setter are tested apart, so an indexer with a private setter can still be
        // read. A type with this[int] and this[string] gives two overloads of one callable.
        var getItems = indexers.Select(p => p.GetMethod).Where(m => m is { IsPublic: true } && MemberBuilder.IsBindable(m))
            .Select((m, i) => MemberBuilder.Build(m!, instance: true, extension: false, i)).ToList();
        var setItems = indexers.Select(p => p.SetMethod).Where(m => m is { IsPublic: true } && MemberBuilder.IsBindable(m))
            .Select((m, i) => MemberBuilder.Build(m!, instance: true, extension: false, i)).ToList();
        // Covers one-dimensional, zero-based arrays. Pointer and by-ref-like elements are left out
        // because they cannot be type arguments of the generic helpers below.
        if (Type.IsSZArray && Type.GetElementType() is { } element && !element.IsPointer && !element.IsByRefLike)
        {
            // Arrays index through their interfaces only, which reflection does not list as properties.
            getItems.Add(MemberBuilder.Build(typeof(ArrayItems).GetMethod(nameof(ArrayItems.Get))!.MakeGenericMethod(element), instance: true, extension: true, 0));
            setItems.Add(MemberBuilder.Build(typeof(ArrayItems).GetMethod(nameof(ArrayItems.Set))!.MakeGenericMethod(element), instance: true, extension: true, 0));
        }
        if (getItems.Count > 0) IndexGet = Group($"{typeName}[]", "get", getItems, firstArg: 2).Id;
        if (setItems.Count > 0) IndexSet = Group($"{typeName}[]=", "set", setItems, firstArg: 2).Id;

        // The special-name test drops property accessors and operators, which are reached through
        // the getter and setter tables and AddOperators.
        var staticMethods = Type.GetMethods(stat)
            .Where(m => !m.IsSpecialName && MemberBuilder.IsBindable(m))
            .ToList();
        foreach (var byName in staticMethods.GroupBy(m => m.Name))
        {
            var overloads = new List<Overload>();
            var seen = new HashSet<string>();
            int order = 0;
            // A static method that hides a base one with the same signature is added first and so
            // wins.
            foreach (var m in byName.OrderByDescending(m => Depth(m.DeclaringType)))
                TryAdd(overloads, seen, () => MemberBuilder.Build(m, instance: false, extension: false, order++));
            // There is no object in slot 1 here, so arguments start at 1.
            if (overloads.Count > 0) StaticMethods.Add(Group($"{typeName}.{byName.Key}", byName.Key, overloads, firstArg: 1));
        }
        foreach (var member in Type.GetProperties(stat).Cast<MemberInfo>().Concat(Type.GetFields(stat)))
            AddAccessors(member, StaticGetters, StaticSetters, typeName);

        if (!Type.IsAbstract && !Type.IsInterface && !typeof(Delegate).IsAssignableFrom(Type))
        {
            var ctors = new List<Overload>();
            int order = 0;
            // Each constructor gets an empty set of its own, so none is dropped as a duplicate;
            // only a failed build leaves one out.
            foreach (var c in Type.GetConstructors().Where(MemberBuilder.IsBindable))
                TryAdd(ctors, [], () => MemberBuilder.Build(c, instance: false, extension: false, order++));
            // Reflection lists no parameterless constructor for a struct that does not declare
            // one, though new T() is valid. A struct with just (float, float) therefore ends up
            // with two overloads.
            if (Type.IsValueType && !ctors.Any(c => c.Parameters.Length == 0))
                ctors.Add(MemberBuilder.DefaultStruct(Type, order));
            if (ctors.Count > 0) Constructor = Group($"{typeName}()", "new", ctors, firstArg: 1).Id;
        }

        // StructEquality takes T : struct, which Nullable does not satisfy, and a by-ref-like type
        // cannot be its type argument; enums and primitives get no operators either.
        if (Type.IsValueType && !Type.IsEnum && !Type.IsPrimitive && !Type.IsByRefLike && Nullable.GetUnderlyingType(Type) is null)
            AddOperators(typeName);

        // Delegate itself has no Invoke, so for that type Call stays 0.
        if (typeof(Delegate).IsAssignableFrom(Type) && Type.GetMethod("Invoke") is { } invoke && MemberBuilder.IsBindable(invoke))
            Call = Group($"{typeName}.Invoke", "Invoke",
                [MemberBuilder.Build(invoke, instance: true, extension: false, 0)], firstArg: 2).Id;
    }

    /// <summary>
    /// Operators outside this list are not bound. Equality is absent because AddOperators gives
    /// __eq to a type even when it declares no == operator.
    /// </summary>
    private static readonly (string Method, string Meta)[] OperatorNames =
    [
        ("op_Addition", "__add"), ("op_Subtraction", "__sub"), ("op_Multiply", "__mul"), ("op_Division", "__div"),
        ("op_Modulus", "__mod"), ("op_UnaryNegation", "__unm"),
    ];

    /// <summary>
    /// The arithmetic operators a value type defines, as metamethods (Lua passes the operands in the script's
    /// order, so <c>2 * v</c> finds the type's (float, T) operator), and <c>__eq</c> comparing values.
    /// </summary>
    private void AddOperators(string typeName)
    {
        // Keeps exactly the special-name methods that the static method pass leaves out, and only
        // those declared on the type itself.
        var operators = Type.GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.IsSpecialName && m.DeclaringType == Type && MemberBuilder.IsBindable(m)).ToList();
        foreach (var (method, meta) in OperatorNames)
        {
            var overloads = new List<Overload>();
            var seen = new HashSet<string>();
            int order = 0;
            // All forms of an operator share one metamethod: (T, float), (float, T) and (T, T)
            // multiplications become three overloads under __mul, told apart by their operands.
            foreach (var m in operators.Where(m => m.Name == method))
                TryAdd(overloads, seen, () => MemberBuilder.Build(m, instance: false, extension: false, order++));
            if (overloads.Count > 0) Operators[meta] = Group($"{typeName}.{method}", method, overloads, firstArg: 1).Id;
        }
        // Accepts just the (T, T) form returning bool; an == against another type is passed over.
        // Null is a valid outcome and makes StructEquality use the default comparer.
        var equality = operators.FirstOrDefault(m => m.Name == "op_Equality" && m.ReturnType == typeof(bool) &&
            m.GetParameters() is [{ } a, { } b] && a.ParameterType == Type && b.ParameterType == Type);
        // The type is known only at run time, so the generic callable is closed and created by
        // reflection.
        var callable = (LuaCallable)Activator.CreateInstance(typeof(StructEquality<>).MakeGenericType(Type), $"{typeName}.op_Equality", equality)!;
        Operators["__eq"] = LuaCallables.Add(callable);
    }

    private void AddAccessors(MemberInfo member, Dictionary<string, int> getters, Dictionary<string, int> setters, string typeName)
    {
        // A name found in either table is closed to later members, so accessors of two members
        // never mix. If a derived get-only string Size hides a base int Size with a setter, Size
        // stays read-only instead of taking the base setter.
        if (getters.ContainsKey(member.Name) || setters.ContainsKey(member.Name)) return;
        try
        {
            switch (member)
            {
                // The guarded cases must come before the plain property and field cases, which
                // would otherwise accept indexers and types that cannot be bound.
                case PropertyInfo p when p.GetIndexParameters().Length > 0:
                    return;
                case PropertyInfo p when !IsBindableValue(p.PropertyType):
                    return;
                case FieldInfo f when !IsBindableValue(f.FieldType):
                    return;
                case PropertyInfo p:
                    // Reflection lists a property as public when either accessor is, so each is
                    // checked by itself.
                    if (p.GetMethod is { IsPublic: true })
                    {
                        getters[p.Name] = LuaCallables.Add(new BodyCallable($"{typeName}.{p.Name}", MemberBuilder.Getter(p)));
                        // A value is a copy per read, so only objects keep stable values.
                        if (getters == Getters && !Type.IsValueType && p.IsDefined(typeof(LuaStableAttribute), true))
                            StableGetters.Add(p.Name);
                    }
                    if (p.SetMethod is { IsPublic: true })
                        setters[p.Name] = LuaCallables.Add(new BodyCallable($"{typeName}.{p.Name}=", MemberBuilder.Setter(p)));
                    return;
                case FieldInfo f:
                    getters[f.Name] = LuaCallables.Add(FieldAccessor($"{typeName}.{f.Name}", f, MemberBuilder.Getter(f), setter: false));
                    // Readonly fields and constants get a getter and no setter.
                    if (!f.IsInitOnly && !f.IsLiteral)
                        setters[f.Name] = LuaCallables.Add(FieldAccessor($"{typeName}.{f.Name}=", f, MemberBuilder.Setter(f), setter: true));
                    return;
            }
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // Costs the type this one member; the rest of the build goes on.
            LuaLog.Warn($"Lua binding skips {typeName}.{member.Name}: {ex.Message}");
        }
    }

    /// <summary>A field's accessor; a number field of an inline value type gets the native fast path in front of it.</summary>
    private static LuaCallable FieldAccessor(string name, FieldInfo field, Func<System.Linq.Expressions.Expression<LuaBody>> make, bool setter)
    {
        var accessor = new BodyCallable(name, make);
        // TryCreate gives null for a field without a fast path, and the plain accessor is then
        // used alone. Otherwise it is handed along for the calls the fast path declines.
        return InlineFieldCallable.TryCreate(name, field, accessor, setter) ?? (LuaCallable)accessor;
    }

    /// <summary>
    /// Pointers, refs, by-ref-like types and open generics are refused, so a property that returns
    /// by ref is left out without a warning.
    /// </summary>
    private static bool IsBindableValue(Type t) =>
        !t.IsPointer && !t.IsByRefLike && !t.ContainsGenericParameters && !t.IsByRef;

    /// <summary>
    /// Takes a delegate rather than a finished overload so that the build runs inside the try here.
    /// Exceptions of other kinds pass through and end the whole build.
    /// </summary>
    private static void TryAdd(List<Overload> overloads, HashSet<string> seen, Func<Overload> build)
    {
        Overload o;
        try
        {
            o = build();
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            LuaLog.Warn("Lua binding skips a member: " + ex.Message);
            // The signature is not recorded, so a base method or extension of the same shape can
            // still fill the place.
            return;
        }
        if (seen.Add(o.Signature)) overloads.Add(o);
    }

    /// <summary>
    /// Expects a non-empty list: Max throws on an empty one.
    /// </summary>
    private static MemberGroup Group(string fullName, string name, List<Overload> overloads, int firstArg)
    {
        // A lone overload is called directly, with no choice to make at call time.
        LuaCallable callable = overloads.Count == 1
            ? new BodyCallable(fullName, overloads[0])
            : new OverloadSet(fullName, overloads.ToArray(), firstArg);
        int id = LuaCallables.Add(callable);
        int results = overloads.Max(o => o.Results);
        // Reduces the count to none, one or several, the cases the prelude's wrap0, wrap1 and
        // wrapN handle: 0, 1 and 3 give 0, 1 and 2. The maximum counts because wrap1 would raise
        // the second result of a two-result overload as an error.
        return new MemberGroup(name, id, results > 1 ? 2 : results);
    }

    /// <summary>
    /// Length of the base chain, counting the type itself: object gives 1, a class directly below
    /// it 2, an interface 1 and null 0. Sorting by it in descending order puts derived members
    /// first.
    /// </summary>
    private static int Depth(Type? t)
    {
        int d = 0;
        for (; t is not null; t = t.BaseType) d++;
        return d;
    }
}
