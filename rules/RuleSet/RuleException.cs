namespace Brask.Rules.RuleSet;

/// <summary>A rule that refused: its message names the operation and the reason.</summary>
public class RuleException : Exception
{
    private readonly string _msg;

    public RuleException(string message) : base(message) => _msg = message;

    public RuleException(string context, int errorCode) : this(context + " error code: " + errorCode)
    {
    }

    public RuleException(string context, int errorCode, string info) : this(context + " error code: " + errorCode + "; " + info)
    {
    }

    public override string ToString() => _msg + " >> " + base.ToString();
}
