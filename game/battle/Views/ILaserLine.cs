using System.Numerics;
using Brask.Game.Battle.Bots;

namespace Brask.Game.Battle.Views;

/// <summary>The beam view of a bot's aiming laser.</summary>
public interface ILaserLine
{
    void SetLaserMode(AIConsts.LaserMode mode);
    void Setup(Vector3 from, Vector3 to);
}
