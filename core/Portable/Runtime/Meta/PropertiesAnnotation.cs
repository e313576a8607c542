/*
 * Bit flags for property accessors, combinable with a bitwise or.
 */
namespace Ostra.Pravik.Runtime.Meta;

[Flags]
public enum PropertiesAnnotation
{
    None = 0,
    Getter = 1,
    Setter = 2,
    /// <summary>
    /// Equals Getter | Setter (1 | 2 = 3), so HasFlag succeeds for either one.
    /// </summary>
    Both = 3,
}
