namespace Brask.Game.Ui.Collections;

public enum OperationType
{
    Replace = 0,
    Insert = 1,
    Remove = 2,
}

/// <summary>
/// One step of an edit script. <see cref="SourceIndex"/> counts positions after the earlier steps were applied; for a
/// removal <see cref="DestIndex"/> is the position just before (−1 at the front) and appliers ignore it.
/// </summary>
public record struct EditOperation
{
    public EditOperation(OperationType type, int sourceIndex, int destIndex)
    {
        Type = type;
        SourceIndex = sourceIndex;
        DestIndex = destIndex;
    }

    public OperationType Type { get; set; }

    public int SourceIndex { get; set; }

    public int DestIndex { get; set; }

    public override readonly string ToString() => $"{Type} {SourceIndex} {DestIndex}";
}

public interface IEditPrescriptionFinder<T>
{
    /// <summary>The script turning <paramref name="source"/> into <paramref name="dest"/>; empty when equal; null when too different.</summary>
    EditOperation[]? FindEditSequence(IReadOnlyList<T> source, IReadOnlyList<T> dest, int editsLimit);
}
