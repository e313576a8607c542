using Platform.Engine;
using Brask.Game.Battle.Entities.Pending;

namespace Brask.Game.Battle.Views;

/// <summary>The first-person camera view: its root and its cameras.</summary>
public interface IFirstPersonCameraView
{
    Transform root { get; }
    ICamera environmentCamera { get; }
}
