/*
 * Flattens a component's public fields into one line of text, so that the modifier tests can
 * compare a whole component with an expected string.
 */
using System.Reflection;
using Platform.Ecs;

namespace Brask.Game.Tests.Modifiers;

static class ComponentFields
{
    /// <summary>Every public field of the component (own, then inherited) as "name=value", for whole-component comparisons.</summary>
    public static string Describe(IComponent component)
    {
        var parts = new List<string>();
        // Walking from the concrete type upwards puts own fields before inherited ones;
        // DeclaredOnly stops an inherited field from being listed again at each level.
        for (var t = component.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                parts.Add(f.Name + "=" + Text(f.GetValue(component)));
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Floats are rounded to four decimals in the invariant culture, hiding noise such as
    /// 0.05000001. Strings are excluded from the list arm because they are enumerable too.
    /// </summary>
    static string Text(object? value) => value switch
    {
        null => "null",
        float f => f.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture),
        System.Collections.IEnumerable e and not string => "[" + string.Join(",", e.Cast<object>()) + "]",
        Brask.Reference.EntityRef r => "@" + r.id,
        _ => value.ToString() ?? "",
    };
}
