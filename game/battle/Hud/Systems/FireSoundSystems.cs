using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// Keeps the player's looping fire sound in step with the trigger: it stops when the trigger is released, the
/// weapon reloads or runs dry, the battle pauses or the match ends, and also when the held weapon changes or does
/// not loop (a switch while firing used to leave the old loop playing). Runs in the pause-resistant feature too.
/// </summary>
public sealed class PlayFireSoundSFXSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<GameEntity> _players;
    readonly List<GameEntity> _buffer = new();

    public PlayFireSoundSFXSystem(SuperContext context)
    {
        _context = context;
        _players = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.CommandInput, GameMatcher.FirstPersonView).NoneOf(GameMatcher.Dead));
    }

    public void Execute()
    {
        var unique = _context.uniqueEntity;
        foreach (var character in _players.GetEntities(_buffer))
        {
            var weapon = character.hasCurrentWeapon ? _context.gameContext.GetEntityWithEntityId(character.currentWeapon.weaponId) : null;
            var config = weapon is { hasWeaponConfig: true } ? weapon.weaponConfig.weaponConfig : null;
            if (weapon is null || config is null)
            {
                if (character.hasFirstPersonFireSoundSfx) Stop(character, character.firstPersonView.firstPersonWeaponViewOwner as IFireSoundOwner);
                continue;
            }
            var owner = character.firstPersonView.firstPersonWeaponViewOwner as IFireSoundOwner;
            var playing = character.hasFirstPersonFireSoundSfx;
            if (!config.soundFireFPFXIsLooped)
            {
                if (playing) Stop(character, owner);
                continue;
            }
            var stop = !character.commandInput.isFiring || weapon.IsInReloading() || owner is { IsInReloadLogicState: true }
                || (weapon.hasWeaponAmmo && weapon.weaponAmmo.ammo < 1) || unique.isPaused || unique.hasMatchEndRequested
                || (playing && character.firstPersonFireSoundSfx.weaponId != config.weaponId);
            if (stop)
            {
                if (playing) Stop(character, owner);
                continue;
            }
            if (playing) continue;
            bool isPistol = false;
            owner?.PlayShotSFX(out isPistol);
            character.AddFirstPersonFireSoundSfx(character.character.id, config.weaponId);
        }
    }

    static void Stop(GameEntity character, IFireSoundOwner? owner)
    {
        owner?.StopShotSFX(character.firstPersonFireSoundSfx.weaponId, false);
        character.RemoveFirstPersonFireSoundSfx();
    }
}

/// <summary>Ends the fire loop of a player who died or vanished while firing, whom the play system no longer selects.</summary>
public sealed class StopPlayingFireSFXSystem : IExecuteSystem
{
    readonly GameContext _game;
    readonly IGroup<GameEntity> _looping;
    readonly List<GameEntity> _buffer = new();

    public StopPlayingFireSFXSystem(SuperContext context)
    {
        _game = context.gameContext;
        _looping = context.gameContext.GetGroup(GameMatcher.FirstPersonFireSoundSfx);
    }

    public void Execute()
    {
        if (_looping.count == 0) return;
        foreach (var e in _looping.GetEntities(_buffer))
        {
            var character = _game.GetEntityWithCharacter(e.firstPersonFireSoundSfx.characterId);
            if (character is not null && !character.isDead) continue;
            if (e.hasFirstPersonView && e.firstPersonView.firstPersonWeaponViewOwner is IFireSoundOwner owner)
                owner.StopShotSFX(e.firstPersonFireSoundSfx.weaponId, false);
            e.RemoveFirstPersonFireSoundSfx();
        }
    }
}
