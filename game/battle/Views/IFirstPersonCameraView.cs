using System.Numerics;
using Platform.Engine;
using Brask.Game.Battle.Views.Cameras;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>The first-person camera rig as the first-person view sees it.</summary>
public interface IFirstPersonCameraView
{
    /// <summary>The pitch node; its parent is the yaw pivot.</summary>
    Transform Root { get; }
    Transform ThisTransform { get; }
    Camera EnvironmentCamera { get; }
    Camera? BackgroundCamera { get; }
    Camera? ScopeCamera { get; }
    IStatesFlow StatesFlow { get; }
    Transform? DeathCameraRoot { get; }
    void InIdle();
    void InMove();
    void InSprint();
    void SetOffset(Vector3 gameOffset, Vector3 backOffset);
}
