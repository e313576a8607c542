namespace Platform.Engine.Navigation;

/// <summary>Which colliders a surface bakes from.</summary>
public enum CollectObjects
{
    /// <summary>Every collider of the loaded scenes.</summary>
    All = 0,
    /// <summary>Those whose bounds meet the surface's box.</summary>
    Volume = 1,
    /// <summary>Those on the surface's own object and below it.</summary>
    Children = 2,
}
