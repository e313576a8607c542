/*
 * Contract for playing a bot's sounds and camera shakes by id or index, using the services passed
 * to Init.
 */
using Brask.Game.Services;
using Gameplay.ECS;

namespace Brask.Game.Battle.Views;

/// <summary>A bot's sound and effect set.</summary>
public interface IBotCharacterFX
{
    void Init(ISoundManager soundManager, EventsContext eventsContext);
    string DealingDamageSFX { get; }
    string HitSFX { get; }
    string DeathSFX { get; }
    void PlaySFX(string id);
    void PlayCameraShake(string id);
    void PlaySFXByIndex(int index);
}
