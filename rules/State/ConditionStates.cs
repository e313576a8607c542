namespace Brask.Rules.State;

// Condition states are stored with "@type" and their simple class name: renaming one breaks every save.

public abstract class ConditionStateBase
{
}

public class ConditionStateEmpty : ConditionStateBase
{
    public int s;
}

public class ConditionStatesList : ConditionStateBase
{
    public List<ConditionStateBase> states = null!;
}

public class ConditionStateCounter : ConditionStateBase
{
    public long count;
}

public class ConditionStateDateTime : ConditionStateBase
{
    public long millisecondsOfUnixEpoch;
}
