using Brask.Reference;

namespace Portable.Reference;

/// <summary>Time-outs and soft-restart delays, in seconds.</summary>
public class SystemConfigRef : EntityRef
{
    public long awaitMatchResultTimeout;
    public long gameSoftRestartAfterDelaySec;
    public long metaSoftRestartAfterDelaySec;
}
