using Brask.Reference;

namespace Portable.Reference;

/// <summary>A dialog described entirely by data: title, body elements and buttons.</summary>
public class GenericDialogRef : EntityRef
{
    public string? titleLid;

    /// <summary>Dialog parameter names that fill the title's placeholders, in placeholder order.</summary>
    public List<string>? lidParams;

    public bool closeButtonEnabled;
    public int minSizeX;
    public int minSizeY;
    public List<GenericDialogBodyRef>? bodyElements;
    public List<GenericDialogButtonRef>? dialogButtons;
}

/// <summary>
/// An outcome of a generic dialog. A dialog closed without a button press yields a new one with an empty id,
/// which equals no stored outcome.
/// </summary>
public class GenericDialogResultRef : EntityRef
{
    /// <summary>The outcome of a dialog that ended without a button: a fresh record with an empty id.</summary>
    public static GenericDialogResultRef NoChoice() => new() { id = EntityRefId.Null };

    /// <summary>Whether this outcome is <paramref name="configured"/>: the same loaded record or one of equal, non-empty id.</summary>
    public bool Is(GenericDialogResultRef? configured) =>
        configured != null && (ReferenceEquals(this, configured) || (!id.IsNull && id == configured.id));
}
