namespace Platform.Engine.Animation;

/// <summary>
/// A component whose fields clips animate and that derives state from them: an animator calls it once per update,
/// after the pose (those fields included) has been written.
/// </summary>
public interface IAnimatedPropertiesReceiver
{
    void OnDidApplyAnimationProperties();
}
