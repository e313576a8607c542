namespace Brask.Rules.RuleSet;

// Markers of the portable layer; they carry no behaviour of their own.

/// <summary>Records whose text form lists their fields.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class AutoToStringAttribute : Attribute
{
    public AutoToStringAttribute(bool callBase = false) => this.callBase = callBase;

    public bool callBase { get; }
}

/// <summary>A server-side handler of the named wire command.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ProtocolCommandAttribute : Attribute
{
    public ProtocolCommandAttribute(string command) => this.command = command;

    public string command { get; }
}

/// <summary>The method that turns a command's failure into its answer.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ProtocolErrorAttribute : Attribute
{
    public ProtocolErrorAttribute(string command) => this.command = command;

    public string command { get; }
}

/// <summary>May be thrown by the server side; nothing here throws it.</summary>
public sealed class DuplicateKeyException : Exception
{
}
