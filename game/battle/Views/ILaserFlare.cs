using System.Numerics;
using Brask.Game.Battle.Bots;

namespace Brask.Game.Battle.Views;

/// <summary>The HUD flare of a bot's aiming laser near the player's camera.</summary>
public interface ILaserFlare
{
    void SetLaserMode(AIConsts.LaserMode mode);
    void SetPosition(Vector3 position);
    void SetIntensivity(float value);
}
