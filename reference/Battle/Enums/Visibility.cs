namespace Portable.Reference.Gameplay.Director;

/// <summary>Which spawn points a spawn may use, by the camera's view.</summary>
public enum Visibility
{
    All = 0,
    Visible = 1,
    Invisible = 2,
}
