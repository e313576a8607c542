using System.Numerics;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Ballistics;

/// <summary>Plans a spit's throw: a straight line from launch to landing with a parabolic bump of the arc's height.</summary>
public static class BallisticsHelpers
{
    const int Segments = 20;

    public static LaunchData CalculatePath(Vector3 from, Vector3 to, float minArcHeight, float maxArcHeight, float distanceToHeightCoef, float speed)
    {
        var d = Vector3.Distance(from, to);
        var h = MathF.Min(maxArcHeight, d * distanceToHeightCoef + minArcHeight);
        return new LaunchData
        {
            launchPos = from,
            landingPos = to,
            elevation = new Vector3(0f, h, 0f),
            arrivalTime = d / speed,
            attackType = AttackType.None,
        };
    }

    public static Vector3 GetPositionAlongPath(LaunchData launchData, float time)
    {
        // A launch onto its own point has no flight time: it is already at its end (0/0 at time 0 would place it nowhere).
        var t = launchData.arrivalTime == 0f ? 1f : Math.Clamp(time / launchData.arrivalTime, 0f, 1f);
        var position = launchData.launchPos + (launchData.landingPos - launchData.launchPos) * t;
        var bump = Math.Clamp(1f - 4f * (t - 0.5f) * (t - 0.5f), 0f, 1f);
        return position + launchData.elevation * bump;
    }

    /// <summary>True when any of the arc's twenty segments hits the shoot layers (all are cast).</summary>
    public static bool CheckPathForCollision(LaunchData launchData)
    {
        var hit = false;
        var previous = GetPositionAlongPath(launchData, 0f);
        for (var i = 1; i <= Segments; i++)
        {
            var next = GetPositionAlongPath(launchData, launchData.arrivalTime * i / Segments);
            var segment = next - previous;
            var length = segment.Length();
            if (length > 0f && Physics.Raycast(previous, segment / length, length, LayerConsts.ShootColliderMask | LayerConsts.MoveShootColliderMask))
                hit = true;
            previous = next;
        }
        return hit;
    }
}
