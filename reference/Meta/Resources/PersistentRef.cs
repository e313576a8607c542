using Brask.Reference;

namespace Portable.Reference;

/// <summary>
/// A countable resource that grows back with time: <see cref="countPerInterval"/> per full <see cref="interval"/>
/// seconds, up to <see cref="limit"/>. An interval below 1 switches recovery off; a limit below 1 means none.
/// </summary>
public class PersistentRef : EntityRef
{
    public int interval;
    public int countPerInterval;
    public int limit;
    public StartRecoveryType startRecoveryType;
    public bool canExceedLimit;
}
