namespace Brask.Reference.PortableRequirements;

/// <summary>A marker without members.</summary>
[AttributeUsage(AttributeTargets.All)]
public sealed class CaptureAttribute : Attribute
{
}
