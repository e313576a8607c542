namespace Brask.Game.Ui.Collections;

/// <summary>The side of the origin on which a tooltip is put.</summary>
public enum TooltipRelativeSide
{
    Top = 0,
    Bottom = 1,
    Left = 2,
    Right = 3,
}

/// <summary>Allowed sides as designer binds store them.</summary>
[Flags]
public enum TooltipRelativeSides
{
    Top = 1,
    Bottom = 2,
    Left = 4,
    Right = 8,
    Any = -1,
}

[Flags]
public enum TooltipLayoutOptions
{
    None = 0,
    IgnoreHorizontal = 1,
    IgnoreVertical = 2,
}
