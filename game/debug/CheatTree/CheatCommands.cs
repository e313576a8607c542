namespace Brask.Game.Debug.CheatTree;

/// <summary>Anything that can stand in the cheat tree: its own name and the dotted path of the folder that holds it.</summary>
public interface ICheatItem
{
    string name { get; }
    string? path { get; }
}

/// <summary>A runnable cheat item with up to seven typed parameters.</summary>
public interface ICheatCommand : ICheatItem
{
    IReadOnlyList<ICheatCommandParam> parameters { get; }
    string GetUserInfo(object?[] args);
    void Execute(object?[] args);
}

/// <summary>The description of one parameter: its name, default, options and value type.</summary>
public interface ICheatCommandParam
{
    string name { get; }
    object? defaultValue { get; }
    IReadOnlyList<object?> options { get; }
    Type type { get; }
}

public sealed class CheatCommandParam<T> : ICheatCommandParam
{
    public CheatCommandParam(string name, T defaultValue, IEnumerable<T>? options = null)
    {
        this.name = name;
        this.defaultValue = defaultValue;
        this.options = options is null ? Array.Empty<object?>() : options.Select(o => (object?)o).ToArray();
    }

    public string name { get; }
    public object? defaultValue { get; }
    public IReadOnlyList<object?> options { get; }
    public Type type => typeof(T);
}

/// <summary>A command made of its name, path, parameters and two type-erased callbacks; it adds no logic.</summary>
public sealed class CheatCommand : ICheatCommand
{
    private readonly Action<object?[]> _action;
    private readonly Func<object?[], string> _userInfo;

    public CheatCommand(string name, string? path, IReadOnlyList<ICheatCommandParam> parameters, Action<object?[]> action, Func<object?[], string> userInfo)
    {
        this.name = name;
        this.path = path;
        this.parameters = parameters;
        _action = action;
        _userInfo = userInfo;
    }

    public string name { get; }
    public string? path { get; }
    public IReadOnlyList<ICheatCommandParam> parameters { get; }

    public void Execute(object?[] args) => _action(args);

    public string GetUserInfo(object?[] args) => _userInfo(args);

    public override string ToString() => string.IsNullOrEmpty(path) ? name : path + "." + name;
}

public interface ICheatBuilder
{
    CheatConfigurator Configure(string name, string? path);
}

public sealed class CheatBuilder : ICheatBuilder
{
    public CheatConfigurator Configure(string name, string? path) => new(new CheatDeclaration(name, path, []));
}

public static class CheatExtensions
{
    /// <summary>Adds the item to the list and gives it back, so one declaration builds, lists and yields a command.</summary>
    public static T AddTo<T>(this T item, ICollection<ICheatItem> items) where T : ICheatItem
    {
        items.Add(item);
        return item;
    }
}

/// <summary>Base of the configurators, parameterised on the deriving configurator itself.</summary>
public abstract class CheatConfiguratorBase<TSelf> where TSelf : CheatConfiguratorBase<TSelf>
{
}

/// <summary>What a configurator carries from one parameter count to the next: the command's name, path and parameters.</summary>
internal readonly record struct CheatDeclaration(string name, string? path, ICheatCommandParam[] parameters)
{
    public CheatDeclaration With<T>(string paramName, T defaultValue, IEnumerable<T>? options) =>
        this with { parameters = [.. parameters, new CheatCommandParam<T>(paramName, defaultValue, options)] };

    /// <summary>A new array each time, so two built commands never share one.</summary>
    public ICheatCommandParam[] Copy() => [.. parameters];
}

// The configurators of each parameter count and the typed overloads of BuildCommand are generated
// (generators/Cheats/CheatConfiguratorGenerator.cs): they differ only in their arity.

/// <summary>Turns a typed action and provider into a command that checks its argument array before calling them.</summary>
public static partial class CheatConfigurationUtility
{
    private static void Check(object?[] args, IReadOnlyList<ICheatCommandParam> parameters)
    {
        if (args is null || args.Length != parameters.Count)
            throw new ArgumentException();
        for (var i = 0; i < args.Length; i++)
        {
            var type = parameters[i].type;
            var value = args[i];
            if (value is null)
            {
                if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                    throw new ArgumentException();
                continue;
            }
            if (!type.IsInstanceOfType(value))
                throw new ArgumentException();
        }
    }

    // Every arity comes here: the arguments are checked once, then handed to the typed callbacks unpacked.
    internal static ICheatCommand Build(string name, string? path, ICheatCommandParam[] parameters, Action<object?[]> action, Func<object?[], string>? userInfo) =>
        new CheatCommand(name, path, parameters,
            a => { Check(a, parameters); action(a); },
            a => { Check(a, parameters); return userInfo is null ? "" : userInfo(a); });
}
