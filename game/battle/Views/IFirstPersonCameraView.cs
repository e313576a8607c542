using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>The first-person camera view: its root and its cameras.</summary>
public interface IFirstPersonCameraView
{
    Transform root { get; }
    Camera environmentCamera { get; }
}
