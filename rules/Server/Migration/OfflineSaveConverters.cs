namespace Brask.Demk.Meta.Protocol.Migration;

public sealed class OfflineSaveConverter_0_1_0_0_1_1 : AbstractOfflineSaveConverter
{
    public override string FromVersion() => "0.1.0";

    public override string ToVersion() => "0.1.1";

    protected override void ProcessInternal(IDictionary<string, object?> rawGameState)
    {
    }
}

/// <summary>The quest state of these saves does not fit the quests of 0.2.0: the quests start over.</summary>
public sealed class OfflineSaveConverter_0_1_1_To_0_2_0 : AbstractOfflineSaveConverter
{
    public const string QUESTS = "quests";

    public override string FromVersion() => "0.1.1";

    public override string ToVersion() => "0.2.0";

    protected override void ProcessInternal(IDictionary<string, object?> rawGameState) => rawGameState.Remove(QUESTS);
}
