using Platform.Engine;

namespace Brask.Game.Battle.Views.ThirdPerson;

/// <summary>Moves a transform along the line from this object toward a target by a progress value (bound to an event in a template).</summary>
public class PositionProgressInterpolator : Behaviour
{
    public Transform? interpolated;
    public Transform? target;
    public float cooldown = 0.25f;

    public void SetProgress(float progress)
    {
        EngineLog.Warning(string.Format("Interpolating to progress: {0}", progress), this);
        var own = Transform.Position;
        // Not clamped: a progress past the cooldown's reach carries the object beyond the target.
        interpolated!.Position = own + (target!.Position - own) * Offset(progress, cooldown);
    }

    public static float Offset(float progress, float cooldown) => progress > cooldown ? progress - cooldown : 0f;
}
