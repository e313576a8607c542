using Brask.Game.Battle.Entities.Pending;

namespace Brask.Game.Battle.Loop;

/// <summary>One camera-shake preset: camera offset curves over seconds since the start.</summary>
public class CameraShakeInfo
{
    public string id = "";
    public IAnimationCurve? xShake;
    public IAnimationCurve? yShake;
    public IAnimationCurve? zShake;
}
