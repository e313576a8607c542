/*
 * Tutorial progress, held by at most one Game entity because the component is Unique: the step,
 * camera turning and a trigger flag.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Game, Unique]
public sealed class TutorialComponent : IComponent
{
    public TutorialStep currentTutorialStep;
    public Vector3 lastCameraForward;
    public float angleSum;
    public bool levelTriggerEntered;
}
