using Platform.Engine.Animation;

namespace Brask.Game.Battle.Loop;

/// <summary>One camera-shake preset: camera offset curves over seconds since the start.</summary>
public class CameraShakeInfo
{
    public string id = "";
    public AnimationCurve? xShake;
    public AnimationCurve? yShake;
    public AnimationCurve? zShake;
}
