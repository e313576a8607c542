using Brask.Reference;

namespace Portable.Reference;

/// <summary>The full-screen introduction of a feature.</summary>
public class TutorialFanfareRef : EntityRef
{
    public string? lidTitle;
    public string? icon;
    public string? lidFeatureTitle;
    public string? lidFeatureDescription;
}
