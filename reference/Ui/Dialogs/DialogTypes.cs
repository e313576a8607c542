namespace Portable.Reference;

/// <summary>The kind of a scripted dialog.</summary>
public enum DialogTypes
{
    /// <summary>Never marked finished.</summary>
    Manual = 0,

    Meta = 1,
    Gameplay = 2,
}
