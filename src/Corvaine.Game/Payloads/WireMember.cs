using System.Linq.Expressions;
using System.Reflection;

namespace Corvaine.Game.Payloads;

/// <summary>One written member of a record: its JSON name, its wire type and compiled accessors.</summary>
internal sealed class WireMember
{
    private readonly Type _memberType;
    private WireType? _wire;

    private WireMember(string name, Type memberType, Func<object, object?> get, Action<object, object?>? set)
    {
        Name = name;
        _memberType = memberType;
        Get = get;
        Set = set;
    }

    /// <summary>The JSON name, which is the field or property name as declared.</summary>
    public string Name { get; }

    /// <summary>Reads the member from a record.</summary>
    public Func<object, object?> Get { get; }

    /// <summary>Writes the member into a record; null for a read-only property, which reading skips.</summary>
    public Action<object, object?>? Set { get; }

    // Resolved on first use so that a record may (indirectly) hold lists of its own kind.
    public WireType Wire => _wire ??= WireType.Of(_memberType);

    public static WireMember ForField(FieldInfo field)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var access = Expression.Field(Expression.Convert(target, field.DeclaringType!), field);
        var get = Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), target).Compile();
        Action<object, object?>? set = null;
        if (!field.IsInitOnly)
        {
            set = Expression.Lambda<Action<object, object?>>(
                Expression.Assign(access, Expression.Convert(value, field.FieldType)), target, value).Compile();
        }
        return new WireMember(field.Name, field.FieldType, get, set);
    }

    public static WireMember ForProperty(PropertyInfo property)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var access = Expression.Property(Expression.Convert(target, property.DeclaringType!), property);
        var get = Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), target).Compile();
        Action<object, object?>? set = null;
        if (property.SetMethod is { IsPublic: true })
        {
            set = Expression.Lambda<Action<object, object?>>(
                Expression.Assign(access, Expression.Convert(value, property.PropertyType)), target, value).Compile();
        }
        return new WireMember(property.Name, property.PropertyType, get, set);
    }
}
