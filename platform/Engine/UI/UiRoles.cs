namespace Platform.Engine.UI;

/// <summary>The kinds of component that the interface's walks (drawing, pointer hits) look for on an object.</summary>
[Flags]
internal enum UiRoles : byte
{
    None = 0,
    Canvas = 1,
    Group = 2,
    Clipper = 4,
    Graphic = 8,
}

internal static class UiRolesOf
{
    public static UiRoles Of(Component c)
    {
        var roles = UiRoles.None;
        if (c is Canvas) roles |= UiRoles.Canvas;
        if (c is CanvasGroup) roles |= UiRoles.Group;
        if (c is IClipper) roles |= UiRoles.Clipper;
        if (c is Graphic) roles |= UiRoles.Graphic;
        return roles;
    }
}
