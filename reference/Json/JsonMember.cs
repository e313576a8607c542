using System.Linq.Expressions;
using System.Reflection;

namespace Brask.Reference.Json;

/// <summary>One selected field or property of a type: its JSON key, declared type and fast accessors.</summary>
internal sealed class JsonMember
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private JsonMember(string key, MemberInfo info, Type type)
    {
        Key = key;
        Info = info;
        Type = type;
        Get = BuildGetter(info);
        Set = BuildSetter(info);
    }

    public string Key { get; }
    public MemberInfo Info { get; }
    public Type Type { get; }
    public Func<object, object?> Get { get; }
    public Action<object, object?> Set { get; }

    /// <summary>
    /// The members written and read for <paramref name="type"/>: properties first, then fields, each
    /// group as the platform lists them (own members, then those of the bases; private members of bases
    /// excluded); excluded by any marker of <paramref name="nonSerializable"/>; kept when serialisable
    /// by default or marked by one of <paramref name="serializable"/>.
    /// </summary>
    public static List<JsonMember> Select(Type type, IReadOnlyList<Type> nonSerializable, IReadOnlyList<Type> serializable,
        Comparison<MemberInfo>? comparer = null)
    {
        var members = new List<JsonMember>();
        foreach (var p in type.GetProperties(InstanceMembers)) Consider(p, p.PropertyType);
        foreach (var f in type.GetFields(InstanceMembers)) Consider(f, f.FieldType);
        if (comparer is not null) members.Sort((a, b) => comparer(a.Info, b.Info));
        return members;

        void Consider(MemberInfo member, Type memberType)
        {
            if (member.HasAnyAttribute(nonSerializable)) return;
            if (!member.CanBeSerialized() && !member.HasAnyAttribute(serializable)) return;
            // Indexers and by-ref values cannot be a member's value, whatever marks them.
            if (member is PropertyInfo p && (p.GetIndexParameters().Length > 0 || p.GetMethod is null || p.SetMethod is null)) return;
            if (memberType.IsByRef || memberType.IsPointer || memberType.IsByRefLike) return;
            var key = member.GetCustomAttribute<JSONPropertyAttribute>(inherit: true)?.Name ?? member.Name;
            members.Add(new JsonMember(key, member, memberType));
        }
    }

    private static Func<object, object?> BuildGetter(MemberInfo info)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var owner = Expression.Convert(target, info.DeclaringType!);
        Expression read = info switch
        {
            FieldInfo f => Expression.Field(owner, f),
            PropertyInfo p => Expression.Property(owner, p),
            _ => throw new ArgumentException($"Member {info.Name} is neither a field nor a property"),
        };
        try
        {
            return Expression.Lambda<Func<object, object?>>(Expression.Convert(read, typeof(object)), target).Compile();
        }
        catch (Exception)
        {
            return info is FieldInfo field ? field.GetValue : ((PropertyInfo)info).GetValue;
        }
    }

    private static Action<object, object?> BuildSetter(MemberInfo info)
    {
        var declaring = info.DeclaringType!;
        // Members of value types are set on the boxed copy, and read-only fields only through
        // reflection; compiled assignments cannot do either.
        if (declaring.IsValueType || info is FieldInfo { IsInitOnly: true })
            return info is FieldInfo field ? field.SetValue : ((PropertyInfo)info).SetValue;

        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var owner = Expression.Convert(target, declaring);
        var memberType = info is FieldInfo f ? f.FieldType : ((PropertyInfo)info).PropertyType;
        Expression member = info is FieldInfo fi ? Expression.Field(owner, fi) : Expression.Property(owner, (PropertyInfo)info);
        try
        {
            var assign = Expression.Assign(member, Expression.Convert(value, memberType));
            var compiled = Expression.Lambda<Action<object, object?>>(assign, target, value).Compile();
            // As reflection does: an absent value stores a value type's default, a value of another
            // type is the platform's argument error.
            var zero = memberType.IsValueType && Nullable.GetUnderlyingType(memberType) is null ? Activator.CreateInstance(memberType) : null;
            return (o, v) =>
            {
                if (v is null) v = zero;
                else if (!memberType.IsInstanceOfType(v))
                    throw new ArgumentException(
                        $"Value of type {v?.GetType().FullName ?? "null"} cannot be stored in {declaring.FullName}.{info.Name} of type {memberType.FullName}");
                compiled(o, v);
            };
        }
        catch (Exception)
        {
            return info is FieldInfo field ? field.SetValue : ((PropertyInfo)info).SetValue;
        }
    }
}
