using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views.Cameras;

/// <summary>
/// A designer set of replacement clips with the camera options that go with them. No code reads it: the
/// first-person view factory overrides clips from its own map.
/// </summary>
public sealed class AnimationsOverrideSet : Behaviour
{
    public AnimationClip[] _clips = Array.Empty<AnimationClip>();
    public AnimationStatesOptions? cameraOptions;
}
