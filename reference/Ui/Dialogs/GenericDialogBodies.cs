using Brask.Reference;

namespace Portable.Reference;

// Body elements of a generic dialog. The builder shows text, image, the two groups and with-background; a
// plain body or plain group record loads like any record but is no valid element.

public class GenericDialogBodyRef : EntityRef
{
}

/// <summary>Children with inner margins (whole layout units) and spacing.</summary>
public class GenericBodyGroupRef : GenericDialogBodyRef
{
    public List<GenericDialogBodyRef>? content;
    public float top;
    public float bottom;
    public float left;
    public float right;
    public float spacing;
}

public class GenericBodyHorizontalGroupRef : GenericBodyGroupRef
{
}

public class GenericBodyVerticalGroupRef : GenericBodyGroupRef
{
}

public class GenericBodyImageRef : GenericDialogBodyRef
{
    public string? spritePath;
    public string? spriteTint;
    public bool pathIsParam;
}

public class GenericBodyTextRef : GenericDialogBodyRef
{
    public string? text;
    public List<string>? lidParams;
    public bool textIsLid;
    public bool textIsParam;
}

public class GenericBodyWithBackgroundRef : GenericDialogBodyRef
{
    public string? spritePath;
    public string? spriteTint;
    public GenericDialogBodyRef? content;
}
