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
    public CheatConfigurator Configure(string name, string? path) => new(name, path);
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

public sealed class CheatConfigurator : CheatConfiguratorBase<CheatConfigurator>
{
    internal CheatConfigurator(string name, string? path)
    {
        this.name = name;
        this.path = path;
    }

    public string name { get; }
    public string? path { get; }
    public Func<string>? userInfoProvider { get; private set; }

    public CheatConfigurator WithUserInfo(Func<string> provider)
    {
        userInfoProvider = provider;
        return this;
    }

    public CheatConfigurator<T> AddParam<T>(string name, T defaultValue, IEnumerable<T>? options = null) =>
        new(this.name, path, new CheatCommandParam<T>(name, defaultValue, options));

    public ICheatCommand BuildCommand(Action action) =>
        CheatConfigurationUtility.BuildCommand(name, path, new ICheatCommandParam[] {  }, action, userInfoProvider);
}

public sealed class CheatConfigurator<T1> : CheatConfiguratorBase<CheatConfigurator<T1>>
{
    internal CheatConfigurator(string name, string? path, ICheatCommandParam p1)
    {
        this.name = name;
        this.path = path;
        this.p1 = p1;
    }

    public string name { get; }
    public string? path { get; }
    public ICheatCommandParam p1 { get; }
    public Func<T1, string>? userInfoProvider { get; private set; }

    public CheatConfigurator<T1> WithUserInfo(Func<T1, string> provider)
    {
        userInfoProvider = provider;
        return this;
    }

    public CheatConfigurator<T1, T> AddParam<T>(string name, T defaultValue, IEnumerable<T>? options = null) =>
        new(this.name, path, p1, new CheatCommandParam<T>(name, defaultValue, options));

    public ICheatCommand BuildCommand(Action<T1> action) =>
        CheatConfigurationUtility.BuildCommand(name, path, new ICheatCommandParam[] { p1 }, action, userInfoProvider);
}

public sealed class CheatConfigurator<T1, T2> : CheatConfiguratorBase<CheatConfigurator<T1, T2>>
{
    internal CheatConfigurator(string name, string? path, ICheatCommandParam p1, ICheatCommandParam p2)
    {
        this.name = name;
        this.path = path;
        this.p1 = p1;
        this.p2 = p2;
    }

    public string name { get; }
    public string? path { get; }
    public ICheatCommandParam p1 { get; }
    public ICheatCommandParam p2 { get; }
    public Func<T1, T2, string>? userInfoProvider { get; private set; }

    public CheatConfigurator<T1, T2> WithUserInfo(Func<T1, T2, string> provider)
    {
        userInfoProvider = provider;
        return this;
    }

    public CheatConfigurator<T1, T2, T> AddParam<T>(string name, T defaultValue, IEnumerable<T>? options = null) =>
        new(this.name, path, p1, p2, new CheatCommandParam<T>(name, defaultValue, options));

    public ICheatCommand BuildCommand(Action<T1, T2> action) =>
        CheatConfigurationUtility.BuildCommand(name, path, new ICheatCommandParam[] { p1, p2 }, action, userInfoProvider);
}

public sealed class CheatConfigurator<T1, T2, T3> : CheatConfiguratorBase<CheatConfigurator<T1, T2, T3>>
{
    internal CheatConfigurator(string name, string? path, ICheatCommandParam p1, ICheatCommandParam p2, ICheatCommandParam p3)
    {
        this.name = name;
        this.path = path;
        this.p1 = p1;
        this.p2 = p2;
        this.p3 = p3;
    }

    public string name { get; }
    public string? path { get; }
    public ICheatCommandParam p1 { get; }
    public ICheatCommandParam p2 { get; }
    public ICheatCommandParam p3 { get; }
    public Func<T1, T2, T3, string>? userInfoProvider { get; private set; }

    public CheatConfigurator<T1, T2, T3> WithUserInfo(Func<T1, T2, T3, string> provider)
    {
        userInfoProvider = provider;
        return this;
    }

    public CheatConfigurator<T1, T2, T3, T> AddParam<T>(string name, T defaultValue, IEnumerable<T>? options = null) =>
        new(this.name, path, p1, p2, p3, new CheatCommandParam<T>(name, defaultValue, options));

    public ICheatCommand BuildCommand(Action<T1, T2, T3> action) =>
        CheatConfigurationUtility.BuildCommand(name, path, new ICheatCommandParam[] { p1, p2, p3 }, action, userInfoProvider);
}

public sealed class CheatConfigurator<T1, T2, T3, T4> : CheatConfiguratorBase<CheatConfigurator<T1, T2, T3, T4>>
{
    internal CheatConfigurator(string name, string? path, ICheatCommandParam p1, ICheatCommandParam p2, ICheatCommandParam p3, ICheatCommandParam p4)
    {
        this.name = name;
        this.path = path;
        this.p1 = p1;
        this.p2 = p2;
        this.p3 = p3;
        this.p4 = p4;
    }

    public string name { get; }
    public string? path { get; }
    public ICheatCommandParam p1 { get; }
    public ICheatCommandParam p2 { get; }
    public ICheatCommandParam p3 { get; }
    public ICheatCommandParam p4 { get; }
    public Func<T1, T2, T3, T4, string>? userInfoProvider { get; private set; }

    public CheatConfigurator<T1, T2, T3, T4> WithUserInfo(Func<T1, T2, T3, T4, string> provider)
    {
        userInfoProvider = provider;
        return this;
    }

    public CheatConfigurator<T1, T2, T3, T4, T> AddParam<T>(string name, T defaultValue, IEnumerable<T>? options = null) =>
        new(this.name, path, p1, p2, p3, p4, new CheatCommandParam<T>(name, defaultValue, options));

    public ICheatCommand BuildCommand(Action<T1, T2, T3, T4> action) =>
        CheatConfigurationUtility.BuildCommand(name, path, new ICheatCommandParam[] { p1, p2, p3, p4 }, action, userInfoProvider);
}

public sealed class CheatConfigurator<T1, T2, T3, T4, T5> : CheatConfiguratorBase<CheatConfigurator<T1, T2, T3, T4, T5>>
{
    internal CheatConfigurator(string name, string? path, ICheatCommandParam p1, ICheatCommandParam p2, ICheatCommandParam p3, ICheatCommandParam p4, ICheatCommandParam p5)
    {
        this.name = name;
        this.path = path;
        this.p1 = p1;
        this.p2 = p2;
        this.p3 = p3;
        this.p4 = p4;
        this.p5 = p5;
    }

    public string name { get; }
    public string? path { get; }
    public ICheatCommandParam p1 { get; }
    public ICheatCommandParam p2 { get; }
    public ICheatCommandParam p3 { get; }
    public ICheatCommandParam p4 { get; }
    public ICheatCommandParam p5 { get; }
    public Func<T1, T2, T3, T4, T5, string>? userInfoProvider { get; private set; }

    public CheatConfigurator<T1, T2, T3, T4, T5> WithUserInfo(Func<T1, T2, T3, T4, T5, string> provider)
    {
        userInfoProvider = provider;
        return this;
    }

    public CheatConfigurator<T1, T2, T3, T4, T5, T> AddParam<T>(string name, T defaultValue, IEnumerable<T>? options = null) =>
        new(this.name, path, p1, p2, p3, p4, p5, new CheatCommandParam<T>(name, defaultValue, options));

    public ICheatCommand BuildCommand(Action<T1, T2, T3, T4, T5> action) =>
        CheatConfigurationUtility.BuildCommand(name, path, new ICheatCommandParam[] { p1, p2, p3, p4, p5 }, action, userInfoProvider);
}

public sealed class CheatConfigurator<T1, T2, T3, T4, T5, T6> : CheatConfiguratorBase<CheatConfigurator<T1, T2, T3, T4, T5, T6>>
{
    internal CheatConfigurator(string name, string? path, ICheatCommandParam p1, ICheatCommandParam p2, ICheatCommandParam p3, ICheatCommandParam p4, ICheatCommandParam p5, ICheatCommandParam p6)
    {
        this.name = name;
        this.path = path;
        this.p1 = p1;
        this.p2 = p2;
        this.p3 = p3;
        this.p4 = p4;
        this.p5 = p5;
        this.p6 = p6;
    }

    public string name { get; }
    public string? path { get; }
    public ICheatCommandParam p1 { get; }
    public ICheatCommandParam p2 { get; }
    public ICheatCommandParam p3 { get; }
    public ICheatCommandParam p4 { get; }
    public ICheatCommandParam p5 { get; }
    public ICheatCommandParam p6 { get; }
    public Func<T1, T2, T3, T4, T5, T6, string>? userInfoProvider { get; private set; }

    public CheatConfigurator<T1, T2, T3, T4, T5, T6> WithUserInfo(Func<T1, T2, T3, T4, T5, T6, string> provider)
    {
        userInfoProvider = provider;
        return this;
    }

    public CheatConfigurator<T1, T2, T3, T4, T5, T6, T> AddParam<T>(string name, T defaultValue, IEnumerable<T>? options = null) =>
        new(this.name, path, p1, p2, p3, p4, p5, p6, new CheatCommandParam<T>(name, defaultValue, options));

    public ICheatCommand BuildCommand(Action<T1, T2, T3, T4, T5, T6> action) =>
        CheatConfigurationUtility.BuildCommand(name, path, new ICheatCommandParam[] { p1, p2, p3, p4, p5, p6 }, action, userInfoProvider);
}

public sealed class CheatConfigurator<T1, T2, T3, T4, T5, T6, T7> : CheatConfiguratorBase<CheatConfigurator<T1, T2, T3, T4, T5, T6, T7>>
{
    internal CheatConfigurator(string name, string? path, ICheatCommandParam p1, ICheatCommandParam p2, ICheatCommandParam p3, ICheatCommandParam p4, ICheatCommandParam p5, ICheatCommandParam p6, ICheatCommandParam p7)
    {
        this.name = name;
        this.path = path;
        this.p1 = p1;
        this.p2 = p2;
        this.p3 = p3;
        this.p4 = p4;
        this.p5 = p5;
        this.p6 = p6;
        this.p7 = p7;
    }

    public string name { get; }
    public string? path { get; }
    public ICheatCommandParam p1 { get; }
    public ICheatCommandParam p2 { get; }
    public ICheatCommandParam p3 { get; }
    public ICheatCommandParam p4 { get; }
    public ICheatCommandParam p5 { get; }
    public ICheatCommandParam p6 { get; }
    public ICheatCommandParam p7 { get; }
    public Func<T1, T2, T3, T4, T5, T6, T7, string>? userInfoProvider { get; private set; }

    public CheatConfigurator<T1, T2, T3, T4, T5, T6, T7> WithUserInfo(Func<T1, T2, T3, T4, T5, T6, T7, string> provider)
    {
        userInfoProvider = provider;
        return this;
    }

    public ICheatCommand BuildCommand(Action<T1, T2, T3, T4, T5, T6, T7> action) =>
        CheatConfigurationUtility.BuildCommand(name, path, new ICheatCommandParam[] { p1, p2, p3, p4, p5, p6, p7 }, action, userInfoProvider);
}

/// <summary>Turns a typed action and provider into a command that checks its argument array before calling them.</summary>
public static class CheatConfigurationUtility
{
    private static void Check(object?[] args, IReadOnlyList<ICheatCommandParam> parameters)
    {
        if (args is null || args.Length != parameters.Count)
            throw new ArgumentException($"The command takes {parameters.Count} argument(s), not {args?.Length ?? 0}.", nameof(args));
        for (var i = 0; i < args.Length; i++)
        {
            var type = parameters[i].type;
            var value = args[i];
            if (value is null)
            {
                if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                    throw new ArgumentException($"Argument {i} ({parameters[i].name}) must be a {type.Name}, not nothing.", nameof(args));
                continue;
            }
            if (!type.IsInstanceOfType(value))
                throw new ArgumentException($"Argument {i} ({parameters[i].name}) must be a {type.Name}, not a {value.GetType().Name}.", nameof(args));
        }
    }

    public static ICheatCommand BuildCommand(string name, string? path, ICheatCommandParam[] parameters, Action action, Func<string>? userInfoProvider) =>
        new CheatCommand(name, path, parameters,
            a => { Check(a, parameters); action(); },
            a => { Check(a, parameters); return userInfoProvider is null ? "" : userInfoProvider(); });

    public static ICheatCommand BuildCommand<T1>(string name, string? path, ICheatCommandParam[] parameters, Action<T1> action, Func<T1, string>? userInfoProvider) =>
        new CheatCommand(name, path, parameters,
            a => { Check(a, parameters); action((T1)a[0]!); },
            a => { Check(a, parameters); return userInfoProvider is null ? "" : userInfoProvider((T1)a[0]!); });

    public static ICheatCommand BuildCommand<T1, T2>(string name, string? path, ICheatCommandParam[] parameters, Action<T1, T2> action, Func<T1, T2, string>? userInfoProvider) =>
        new CheatCommand(name, path, parameters,
            a => { Check(a, parameters); action((T1)a[0]!, (T2)a[1]!); },
            a => { Check(a, parameters); return userInfoProvider is null ? "" : userInfoProvider((T1)a[0]!, (T2)a[1]!); });

    public static ICheatCommand BuildCommand<T1, T2, T3>(string name, string? path, ICheatCommandParam[] parameters, Action<T1, T2, T3> action, Func<T1, T2, T3, string>? userInfoProvider) =>
        new CheatCommand(name, path, parameters,
            a => { Check(a, parameters); action((T1)a[0]!, (T2)a[1]!, (T3)a[2]!); },
            a => { Check(a, parameters); return userInfoProvider is null ? "" : userInfoProvider((T1)a[0]!, (T2)a[1]!, (T3)a[2]!); });

    public static ICheatCommand BuildCommand<T1, T2, T3, T4>(string name, string? path, ICheatCommandParam[] parameters, Action<T1, T2, T3, T4> action, Func<T1, T2, T3, T4, string>? userInfoProvider) =>
        new CheatCommand(name, path, parameters,
            a => { Check(a, parameters); action((T1)a[0]!, (T2)a[1]!, (T3)a[2]!, (T4)a[3]!); },
            a => { Check(a, parameters); return userInfoProvider is null ? "" : userInfoProvider((T1)a[0]!, (T2)a[1]!, (T3)a[2]!, (T4)a[3]!); });

    public static ICheatCommand BuildCommand<T1, T2, T3, T4, T5>(string name, string? path, ICheatCommandParam[] parameters, Action<T1, T2, T3, T4, T5> action, Func<T1, T2, T3, T4, T5, string>? userInfoProvider) =>
        new CheatCommand(name, path, parameters,
            a => { Check(a, parameters); action((T1)a[0]!, (T2)a[1]!, (T3)a[2]!, (T4)a[3]!, (T5)a[4]!); },
            a => { Check(a, parameters); return userInfoProvider is null ? "" : userInfoProvider((T1)a[0]!, (T2)a[1]!, (T3)a[2]!, (T4)a[3]!, (T5)a[4]!); });

    public static ICheatCommand BuildCommand<T1, T2, T3, T4, T5, T6>(string name, string? path, ICheatCommandParam[] parameters, Action<T1, T2, T3, T4, T5, T6> action, Func<T1, T2, T3, T4, T5, T6, string>? userInfoProvider) =>
        new CheatCommand(name, path, parameters,
            a => { Check(a, parameters); action((T1)a[0]!, (T2)a[1]!, (T3)a[2]!, (T4)a[3]!, (T5)a[4]!, (T6)a[5]!); },
            a => { Check(a, parameters); return userInfoProvider is null ? "" : userInfoProvider((T1)a[0]!, (T2)a[1]!, (T3)a[2]!, (T4)a[3]!, (T5)a[4]!, (T6)a[5]!); });

    public static ICheatCommand BuildCommand<T1, T2, T3, T4, T5, T6, T7>(string name, string? path, ICheatCommandParam[] parameters, Action<T1, T2, T3, T4, T5, T6, T7> action, Func<T1, T2, T3, T4, T5, T6, T7, string>? userInfoProvider) =>
        new CheatCommand(name, path, parameters,
            a => { Check(a, parameters); action((T1)a[0]!, (T2)a[1]!, (T3)a[2]!, (T4)a[3]!, (T5)a[4]!, (T6)a[5]!, (T7)a[6]!); },
            a => { Check(a, parameters); return userInfoProvider is null ? "" : userInfoProvider((T1)a[0]!, (T2)a[1]!, (T3)a[2]!, (T4)a[3]!, (T5)a[4]!, (T6)a[5]!, (T7)a[6]!); });

}
