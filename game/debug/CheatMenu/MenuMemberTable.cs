namespace Brask.Game.Debug.CheatMenu;

public enum MenuMemberKind
{
    Field,
    Property,
    Method,
}

/// <summary>One member of a type's menu table: its annotations and typed access, made at compile time.</summary>
public sealed record MenuMember(string name, MenuMemberKind kind, Type? valueType, IReadOnlyList<Attribute> annotations,
    Func<object?, object?>? getter, Action<object?, object?>? setter, Action<object?, object?[]>? invoker);

/// <summary>The annotated members of a type in table order, and its public parameterless methods by name.</summary>
public sealed class MenuMemberTable(IReadOnlyList<MenuMember> members, Func<string, Action<object>?> publicMethod)
{
    public IReadOnlyList<MenuMember> members { get; } = members;

    /// <summary>The public method of that name without parameters, or none.</summary>
    public Action<object>? FindPublicMethod(string? name) => string.IsNullOrEmpty(name) ? null : publicMethod(name);

    public static readonly MenuMemberTable Empty = new([], _ => null);
}

/// <summary>The tables the build generated, by type; a type without annotated members has the empty table.</summary>
public static class MenuMemberTables
{
    private static readonly Dictionary<Type, MenuMemberTable> s_tables = new();

    public static void Register(Type type, MenuMemberTable table)
    {
        lock (s_tables) s_tables[type] = table;
    }

    public static MenuMemberTable Of(Type type)
    {
        lock (s_tables)
        {
            for (var t = type; t is not null; t = t.BaseType)
                if (s_tables.TryGetValue(t, out var table)) return table;
        }
        return MenuMemberTable.Empty;
    }
}
