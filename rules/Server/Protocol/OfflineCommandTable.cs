using Brask.Rules.RuleSet;

namespace Brask.Demk.Meta.Protocol;

/// <summary>When a command writes the state to the on-device save.</summary>
public enum OfflineSave
{
    /// <summary>After the rule, also when the rule refused with an answer.</summary>
    AfterRule = 0,

    /// <summary>Before the rule, so that the file holds the request time of this call.</summary>
    BeforeRule = 1,

    Never = 2,
}

/// <summary>
/// The on-device server's commands by name: the rule each one runs on the request's rule set and when it
/// saves. A command without an entry fails with a not-implemented error that names it.
/// </summary>
public sealed class OfflineCommandTable
{
    private readonly Dictionary<string, OfflineCommand> _commands = new(StringComparer.Ordinal);

    public OfflineCommandTable Register<TArgs, TAnswer>(string command, OfflineSave save, Func<IPlayRules, TArgs, TAnswer> rule)
    {
        Add(new OfflineCommand(command, save, (rules, args) => rule(rules, Cast<TArgs>(command, args)), typeof(TArgs)));
        return this;
    }

    public OfflineCommandTable Register<TArgs>(string command, OfflineSave save, Action<IPlayRules, TArgs> rule)
    {
        Add(new OfflineCommand(command, save, (rules, args) =>
        {
            rule(rules, Cast<TArgs>(command, args));
            return null;
        }, typeof(TArgs)));
        return this;
    }

    public bool Contains(string command) => _commands.ContainsKey(command);

    public IEnumerable<string> commands => _commands.Keys;

    public OfflineCommand Get(string command) =>
        _commands.TryGetValue(command, out var entry)
            ? entry
            : throw new NotImplementedException($"The on-device server does not implement the command {command}");

    private void Add(OfflineCommand command)
    {
        if (!_commands.TryAdd(command.name, command))
            throw new InvalidOperationException($"The on-device command {command.name} is registered twice");
    }

    private static TArgs Cast<TArgs>(string command, object? args) =>
        args is TArgs typed
            ? typed
            : args is null && default(TArgs) is null
                ? default!
                : throw new ArgumentException($"The command {command} takes {typeof(TArgs).Name}, not {args?.GetType().Name ?? "null"}");
}

/// <summary>One command of the table.</summary>
public sealed class OfflineCommand
{
    private readonly Func<IPlayRules, object?, object?> _invoke;

    public OfflineCommand(string name, OfflineSave save, Func<IPlayRules, object?, object?> invoke, Type? argumentType = null)
    {
        this.name = name;
        this.save = save;
        _invoke = invoke;
        this.argumentType = argumentType ?? typeof(object);
    }

    /// <summary>What the command takes; a value tuple for several arguments, <see cref="object"/> for none.</summary>
    public Type argumentType { get; }

    public string name { get; }

    public OfflineSave save { get; }

    public object? Invoke(IPlayRules rules, object? args) => _invoke(rules, args);
}
