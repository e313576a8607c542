/*
 * Attribute classes whose AttributeUsage limits where the compiler accepts them;
 * PropertyAnnotationTargetAttribute alone stores data, the accessor flags given to its
 * constructor.
 */
namespace Ostra.Pravik.Runtime.Meta;

// Markers that annotate portable sources for translation; they carry no behaviour.

[AttributeUsage(AttributeTargets.Class)]
public sealed class CanAppliedToAttributes : Attribute
{
}

[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method | AttributeTargets.Parameter | AttributeTargets.GenericParameter)]
public sealed class CaptureAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.Parameter)]
public sealed class PortableMutable : Attribute
{
}

[AttributeUsage(AttributeTargets.Class)]
public sealed class PropertyAnnotationTargetAttribute : Attribute
{
    public PropertyAnnotationTargetAttribute(PropertiesAnnotation targets)
    {
        Targets = targets;
    }

    /// <summary>
    /// Set once by the constructor; the private setter keeps it from being a named argument in the
    /// attribute's usage.
    /// </summary>
    public PropertiesAnnotation Targets { get; private set; }
}
