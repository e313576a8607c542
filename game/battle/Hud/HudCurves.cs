using Platform.Engine.Animation;

namespace Brask.Game.Battle.Hud;

/// <summary>The curves the HUD views start with before a template sets its own.</summary>
public static class HudCurves
{
    /// <summary>A straight line from (0, <paramref name="from"/>) to (1, <paramref name="to"/>).</summary>
    public static AnimationCurve Linear(float from, float to)
    {
        var slope = to - from;
        return new AnimationCurve(new Keyframe(0f, from, slope, slope), new Keyframe(1f, to, slope, slope));
    }

    /// <summary>A straight line from (0, <paramref name="from"/>) to (<paramref name="until"/>, <paramref name="to"/>).</summary>
    public static AnimationCurve Linear(float from, float to, float until)
    {
        var slope = (to - from) / until;
        return new AnimationCurve(new Keyframe(0f, from, slope, slope), new Keyframe(until, to, slope, slope));
    }

    /// <summary>The same value everywhere.</summary>
    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value), new Keyframe(1f, value));
}
