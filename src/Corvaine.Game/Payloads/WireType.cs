/*
 * Turns a CLR type into the cached description that WireJson walks when it writes, digests or
 * reads a value. Of is the way in: on a cache miss it runs Build, which picks the kind by testing
 * the type in a fixed order. A list resolves its element type at once, while a record gathers its
 * members by reflection and leaves their types to WireMember.Wire on first use. An instance is
 * complete before it enters the cache, and nothing here changes it afterwards.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Corvaine.Game.Content;
using Newtonsoft.Json;

namespace Corvaine.Game.Payloads;

/// <summary>How one CLR type travels as JSON: its kind and, for lists and records, what they hold.</summary>
internal sealed class WireType
{
    /// <summary>
    /// Threads that miss at the same moment may each run Build, but GetOrAdd gives them the one
    /// stored instance. A Build that throws stores nothing, so an unsupported type throws again on
    /// the next call.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, WireType> Cache = new();

    private readonly Dictionary<string, WireMember> _exactNames = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WireMember> _caseInsensitiveNames = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Set for lists and records; null for the other kinds, so Create must not be called on those.
    /// </summary>
    private readonly Func<object>? _create;

    private WireType(Type clrType, WireKind kind)
    {
        ClrType = clrType;
        Kind = kind;
        Members = [];
    }

    private WireType(Type clrType, WireKind kind, Func<object> create)
        : this(clrType, kind)
    {
        _create = create;
    }

    public Type ClrType { get; }

    public WireKind Kind { get; }

    /// <summary>The element type of a list.</summary>
    public WireType? Element { get; private init; }

    /// <summary>The range of an enumeration's underlying type.</summary>
    public long EnumMin { get; private init; }

    /// <summary>The range of an enumeration's underlying type.</summary>
    public long EnumMax { get; private init; }

    /// <summary>A record's members in written order: fields as declared (base type first), then readable properties.</summary>
    public IReadOnlyList<WireMember> Members { get; private set; }

    public object Create() => _create!();

    /// <summary>The member of that JSON name: the exact name first, else the first declared one that differs only in case.</summary>
    public WireMember? Find(string name) =>
        _exactNames.TryGetValue(name, out var member) || _caseInsensitiveNames.TryGetValue(name, out member) ? member : null;

    public static WireType Of(Type type) => Cache.GetOrAdd(type, Build);

    private static WireType Build(Type type)
    {
        if (type == typeof(int))
        {
            return new WireType(type, WireKind.Int32);
        }
        if (type == typeof(long))
        {
            return new WireType(type, WireKind.Int64);
        }
        if (type == typeof(float))
        {
            return new WireType(type, WireKind.Single);
        }
        if (type == typeof(bool))
        {
            return new WireType(type, WireKind.Boolean);
        }
        if (type == typeof(string))
        {
            return new WireType(type, WireKind.String);
        }
        if (type == typeof(DateTime))
        {
            return new WireType(type, WireKind.DateTime);
        }
        if (type.IsEnum)
        {
            return BuildEnum(type);
        }
        // Must come before the record test, or a concrete item class with a public parameterless
        // constructor would travel member by member instead of as a reference by hash.
        if (typeof(ScriptableItem).IsAssignableFrom(type))
        {
            return new WireType(type, WireKind.ItemDefinition);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var listCreate = System.Linq.Expressions.Expression.Lambda<Func<object>>(
                System.Linq.Expressions.Expression.New(type)).Compile();
            // The nested Of call ends because each step strips one list layer: List<List<int>>
            // builds List<int>, then int.
            return new WireType(type, WireKind.List, listCreate) { Element = Of(type.GetGenericArguments()[0]) };
        }
        // Structs, arrays, dictionaries and subclasses of List<> fail this test and reach the
        // exception below.
        if (type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is { } constructor
            && !typeof(IEnumerable).IsAssignableFrom(type))
        {
            var recordCreate = System.Linq.Expressions.Expression.Lambda<Func<object>>(
                System.Linq.Expressions.Expression.New(constructor)).Compile();
            var record = new WireType(type, WireKind.Record, recordCreate);
            record.AddMembers();
            return record;
        }
        // For a record's member this surfaces when the member's Wire is first used, not when the
        // record's own type is built.
        throw new InvalidOperationException($"{type} has no JSON form on the wire.");
    }

    private static WireType BuildEnum(Type type)
    {
        // The range lets the reader reject a number that Enum.ToObject would silently cut down:
        // for a byte enumeration 256 is an error instead of becoming 0. Numbers inside the range
        // pass even without a named constant.
        var underlying = Enum.GetUnderlyingType(type);
        (long min, long max) = underlying == typeof(byte) ? (byte.MinValue, byte.MaxValue)
            : underlying == typeof(sbyte) ? (sbyte.MinValue, sbyte.MaxValue)
            : underlying == typeof(short) ? (short.MinValue, short.MaxValue)
            : underlying == typeof(ushort) ? (ushort.MinValue, ushort.MaxValue)
            : underlying == typeof(int) ? (int.MinValue, int.MaxValue)
            : underlying == typeof(uint) ? (uint.MinValue, uint.MaxValue)
            : (long.MinValue, long.MaxValue);
        return new WireType(type, WireKind.Enum) { EnumMin = min, EnumMax = max };
    }

    private void AddMembers()
    {
        var chain = new List<Type>();
        for (var t = ClrType; t != null && t != typeof(object); t = t.BaseType)
        {
            // Inserting at the front puts the base type first; DeclaredOnly then keeps inherited
            // members from being listed again for derived types.
            chain.Insert(0, t);
        }
        var members = new List<WireMember>();
        const BindingFlags declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            // Metadata order is declaration order; it is what makes stored columns and captured messages compare equal.
            foreach (var field in t.GetFields(declared).OrderBy(f => f.MetadataToken))
            {
                if (!field.IsDefined(typeof(JsonIgnoreAttribute)))
                {
                    members.Add(WireMember.ForField(field));
                }
            }
        }
        // A second pass, so that fields of derived types still precede properties of base types.
        foreach (var t in chain)
        {
            foreach (var property in t.GetProperties(declared).OrderBy(p => p.MetadataToken))
            {
                if (property.GetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0
                    && !property.IsDefined(typeof(JsonIgnoreAttribute)))
                {
                    members.Add(WireMember.ForProperty(property));
                }
            }
        }
        foreach (var member in members)
        {
            // TryAdd keeps the first declared member on a clash: with hp and HP both declared,
            // each is found exactly, while Hp finds hp.
            _exactNames.TryAdd(member.Name, member);
            _caseInsensitiveNames.TryAdd(member.Name, member);
        }
        Members = members;
    }
}
