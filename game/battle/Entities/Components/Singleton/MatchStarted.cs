/*
 * Keeps a requested start apart from one that has happened.
 */
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Singleton]
public sealed class MatchStarted : IComponent
{
    public bool startRequested;
    public bool started;
}
