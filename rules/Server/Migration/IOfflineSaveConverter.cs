namespace Brask.Demk.Meta.Protocol.Migration;

/// <summary>One step of the save format: edits the decoded top-level JSON object in place.</summary>
public interface IOfflineSaveConverter
{
    void Process(IDictionary<string, object?> rawGameState);
    string FromVersion();
    string ToVersion();
}

public abstract class AbstractOfflineSaveConverter : IOfflineSaveConverter
{
    public const string VERSION = "version";

    /// <summary>Converts only a save at <see cref="FromVersion"/>, then stamps it with <see cref="ToVersion"/>.</summary>
    public virtual void Process(IDictionary<string, object?> rawGameState)
    {
        if (!rawGameState.TryGetValue(VERSION, out var version) || version as string != FromVersion()) return;
        ProcessInternal(rawGameState);
        rawGameState[VERSION] = ToVersion();
    }

    public abstract string FromVersion();

    public abstract string ToVersion();

    protected abstract void ProcessInternal(IDictionary<string, object?> rawGameState);
}
