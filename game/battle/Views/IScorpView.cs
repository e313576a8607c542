/*
 * Takes death and sting colour commands, and reports a spawn trigger when callers ask for it.
 */
using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>The Scorp-family bot view.</summary>
public interface IScorpView
{
    void PlayMotherDeath();
    void SetStingColorMelee();
    void SetStingColorShot();
    void SetStingColorDefault();
    bool WasSpawnTriggered();
    Transform rootBone { get; }
}
