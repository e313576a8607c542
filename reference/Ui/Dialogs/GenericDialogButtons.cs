using Brask.Reference;

namespace Portable.Reference;

/// <summary>A dialog button; pressing it delivers <see cref="outcome"/> and closes the dialog.</summary>
public class GenericDialogButtonRef : EntityRef
{
    public string? caption;
    public List<string>? lidParams;
    public bool captionIsLid;
    public bool captionIsParam;
    public GenericDialogResultRef? outcome;
}

// The class alone selects the look.

public class GenericDialogBlueButtonRef : GenericDialogButtonRef
{
}

public class GenericDialogGreenButtonRef : GenericDialogButtonRef
{
}

public class GenericDialogRedButtonRef : GenericDialogButtonRef
{
}
