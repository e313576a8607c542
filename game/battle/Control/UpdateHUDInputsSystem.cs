using Brask.Game.Battle.Weapons;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;


namespace Brask.Game.Battle.Control;

/// <summary>Turns the HUD's reload button into a reload request, once per frame.</summary>
public sealed class UpdateHUDInputsSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<HUDEntity> _hud;
    readonly IGroup<GameEntity> _players;

    public UpdateHUDInputsSystem(SuperContext context)
    {
        _context = context;
        _hud = context.hudContext.GetGroup(HUDMatcher.HUD);
        _players = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.ActiveCharacter));
    }

    public void Execute()
    {
        try
        {
            if (_hud.count != 1) return;
            var hud = _hud.GetSingleEntity()!;
            // More than one player raises here; none skips the frame.
            if (_players.GetSingleEntity() is not { } character) return;
            var weapon = character.hasCurrentWeapon ? _context.gameContext.GetEntityWithEntityId(character.currentWeapon.weaponId) : null;
            // The press is read every frame, so one made without a weapon in hand does not linger for a later one.
            hud.reloadButton.button.GetWasPressed(out var pressed);
            if (pressed && weapon is { hasWeaponAmmo: true }) ECSExtensions.StartReloadWeapon(_context.eventsContext, character, weapon);
        }
        catch (Exception e)
        {
            // Reported as an unhandled error of the frame; the battle loop goes on.
            EngineLog.Exception(e);
        }
    }
}
