/*
 * Exposes the player's visual effects by interface through the Singleton context.
 */
using Brask.Game.Battle.Views;
using Platform.Ecs;

namespace Gameplay.ECS.Components;

[Singleton]
public sealed class PlayerVFXComponent : IComponent
{
    public IPlayerVFX playerVFX;
}
