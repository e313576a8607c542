using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Hud;

/// <summary>The directional hit indicators.</summary>
public interface IHitIndicatorsView
{
    void Init(Camera hudCamera, int count);

    /// <summary>A signed angle in degrees from the player's view to the shooter.</summary>
    void SetLastEnemyFireAngle(uint shooterId, float angle);

    void SetVisibility(bool visible);
}
