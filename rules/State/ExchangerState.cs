namespace Brask.Rules.State;

/// <summary>Exchange history; stored and sent unchanged.</summary>
public class ExchangerState
{
    public OrderedDictionary<string, ExchangerHistoryState> history = null!;
}

public class ExchangerHistoryState
{
    public DateTime createTime;
    public long count;
    public long cost;
}
