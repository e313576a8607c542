/*
 * Resolves one size of an object from its enabled layout elements. The axis methods pick width or
 * height (0 is horizontal, any other value vertical), and the named getters pass a property
 * selector to GetLayoutProperty, which scans the components once per call. Nothing is cached, so
 * each call reflects the elements' current values.
 */
namespace Platform.Engine.UI;

/// <summary>Size queries over the layout elements of one object.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.MinWidth, 0);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.MinHeight, 0);

    /// <summary>The preferred size never falls below the minimum size.</summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetLayoutProperty(rect, e => e.MinWidth, 0), GetLayoutProperty(rect, e => e.PreferredWidth, 0));
    /// <summary>
    /// Minimum and preferred are resolved separately and may come from different components: a
    /// minimum of 30 from one and a preferred 20 from another give 30.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetLayoutProperty(rect, e => e.MinHeight, 0), GetLayoutProperty(rect, e => e.PreferredHeight, 0));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.FlexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.FlexibleHeight, 0);

    /// <summary>
    /// The answer of the enabled layout elements of the object: the highest priority wins, and among equal priorities
    /// the largest value; negative values are no answer.
    /// </summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
        => GetLayoutProperty(rect, property, defaultValue, out _);

    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue, out ILayoutElement? source)
    {
        source = null;
        // A null rectangle gives 0, not defaultValue.
        if (rect is null) return 0;
        var value = defaultValue;
        var maxPriority = int.MinValue;
        foreach (var c in rect.SceneObject.Components)
        {
            if (c is not ILayoutElement e) continue;
            if (c is Behaviour { IsActiveAndEnabled: false }) continue;
            var priority = e.LayoutPriority;
            if (priority < maxPriority) continue;
            var p = property(e);
            // Must come before maxPriority is raised, so an element without an opinion does not
            // block lower ones: a LayoutElement at priority 1 with -1 still lets a Label at 0
            // answer 120.
            if (p < 0) continue;
            // A higher priority replaces the value even with a smaller one: 50 at priority 1 beats
            // 120 at priority 0, in either component order.
            if (priority > maxPriority)
            {
                value = p;
                maxPriority = priority;
                source = e;
            }
            else if (p > value)
            {
                value = p;
                source = e;
            }
        }
        return value;
    }
}
