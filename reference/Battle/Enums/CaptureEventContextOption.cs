namespace Portable.Reference;

/// <summary>Whether a trigger's event unit becomes the captured target, the captured caster, or neither.</summary>
public enum CaptureEventContextOption
{
    None = 0,
    Target = 1,
    Caster = 2,
}
