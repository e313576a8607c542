/*
 * Declares mastery bar updates from run data or from explicitly passed values.
 */
using Brask.Game.Battle.Loop;

namespace Brask.Game.Battle.Hud;

/// <summary>The HUD mastery bar.</summary>
public interface IHUDMastery
{
    void UpdateFromRunData();
    void UpdateFromValue(int level, float fraction, float duration);
}
