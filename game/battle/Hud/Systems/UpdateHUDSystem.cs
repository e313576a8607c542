/*
 * Reads the HUD's buttons and brings its readouts in line with the active character and the run.
 * The constructor collects the groups; Execute then works in a fixed order: pause, health,
 * ammunition, mastery, heal effects, ability icons, dash and grenade, charge counters. The HUD
 * entity's components hold the values last shown, and comparing against them tells whether a label
 * must be written again. Two early returns split the work: without exactly one active character
 * only the pause button is served, and for a dead one only the health display is cleared as well.
 */
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// Each frame: the pause, dash and grenade buttons become battle events; the health, ammunition, mastery, ability
/// icons, heal effects and charge counters are kept current. Labels are written only when the shown number changes.
/// </summary>
public sealed class UpdateHUDSystem : IExecuteSystem
{
    public const string MainTapSfx = "MainTap";
    /// <summary>
    /// Stands in the health component for "death already shown", so the clearing below runs once. A
    /// character that comes back with 50 health compares 50 with -100, differs, and gets its label
    /// written again.
    /// </summary>
    const int DeadValue = -100;

    readonly SuperContext _context;
    readonly IGroup<HUDEntity> _hud;
    readonly IGroup<GameEntity> _players;
    readonly IGroup<EventsEntity> _heals;
    readonly IGroup<ModifiersEntity> _buffVfx;
    readonly IGroup<GameEntity> _dashChargers;
    readonly IGroup<GameEntity> _grenadeChargers;

    public UpdateHUDSystem(SuperContext context)
    {
        _context = context;
        _hud = context.hudContext.GetGroup(HUDMatcher.HUD);
        _players = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.ActiveCharacter));
        _heals = context.eventsContext.GetGroup(EventsMatcher.HealEvent);
        _buffVfx = context.modifiersContext.GetGroup(ModifiersMatcher.BuffHUDVFX);
        _dashChargers = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Charger, GameMatcher.DashCharger));
        _grenadeChargers = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Charger, GameMatcher.ProjectileCharger));
    }

    public void Execute()
    {
        if (_hud.count != 1) return;
        var hud = _hud.GetSingleEntity()!;
        var unique = _context.uniqueEntity;
        hud.pauseButton.pauseButton.GetWasPressed(out var pause);
        // Handled before the character is looked for, so the game can be paused while there is no
        // active character or it is dead.
        if (pause)
        {
            _context.eventsContext.CreatePlaySFxEvent(MainTapSfx);
            unique.isPaused = true;
        }
        if (_players.count != 1) return;
        var character = _players.GetSingleEntity()!;

        var hp = hud.hpElements;
        if (character.isDead)
        {
            // Both returns of this branch end the frame's work: while the character is dead,
            // ammunition, mastery, icons, effects, dash and grenade are left alone.
            if (hp.value == DeadValue) return;
            hud.ReplaceHpElements(hp.label, hp.slider, hp.hitBlood, DeadValue);
            hp.label.text = "";
            hp.slider.value = 0f;
            hp.hitBlood.HandleFillCoefChanged(0f);
            return;
        }
        // Rounding up keeps a living character from showing zero: 0.2 health reads as 1, and a
        // drop from 49.9 to 49.3 stays at 50 and writes nothing.
        var current = (int)MathF.Ceiling(character.health.health);
        var max = (int)MathF.Ceiling(character.health.maxHealth);
        if (current != hp.value)
        {
            hud.ReplaceHpElements(hp.label, hp.slider, hp.hitBlood, current);
            HUDMethods.UpdateHPLabel(unique, hp.label, hp.slider, hp.hitBlood, current, max);
        }

        var weapon = _context.gameContext.GetEntityWithEntityId(character.currentWeapon.weaponId);
        if (weapon is not null && weapon.weaponAmmo.ammo != hud.ammoLabel.value)
        {
            var ammo = hud.ammoLabel;
            hud.ReplaceAmmoLabel(ammo.label, weapon.weaponAmmo.ammo);
            HUDMethods.UpdateAmmoLabel(unique, ammo.label, weapon.weaponAmmo.ammo, weapon.weaponAmmo.clipSize);
        }

        var runData = unique.runData.runData;
        if (hud.masteryElements.value != runData.TotalMastery)
        {
            var mastery = hud.masteryElements;
            mastery.mastery.UpdateFromRunData();
            hud.ReplaceMasteryElements(mastery.mastery, runData.TotalMastery);
        }

        // The character id, not the entity id used for the weapon above, links heals to the player
        // and names the thrower or dasher in the events created below.
        var id = character.character.id;
        foreach (var heal in _heals.GetEntities())
            if (heal.healEvent.targetId == id) hud.hUDVFXView.view.Play(heal.healEvent.vfxType);
        hud.hUDVFXView.view.HandlePassiveBuffVfxs(_buffVfx);

        var icons = hud.abilitiesIcons;
        var count = runData.ChosenAbilities.Count;
        if (count != icons.AbilitiesCount)
        {
            icons.AbilitiesIcons.SetAbilities(runData.ChosenAbilities);
            hud.ReplaceAbilitiesIcons(icons.AbilitiesIcons, count);
        }
        // A debug aid: shown only while the cheat settings ask for it.
        icons.AbilitiesIcons.Visible = unique.hasCheats && unique.cheats.cheatConfig.enableAbilitiesList;

        hud.dashButton.dashButton.GetWasPressed(out var dash);
        if (dash) _context.eventsContext.CreateEntity().AddStartEndDashEvent(id, true);
        hud.grenadeButton.grenadeButton.GetWasPressed(out var grenade);
        if (grenade) _context.eventsContext.CreateEntity().AddStartGrenadeThrowEvent(id);
        UpdateChargeInfo(hud.dashButton.chargeInfo, _dashChargers);
        UpdateChargeInfo(hud.grenadeButton.chargeInfo, _grenadeChargers);
    }

    /// <summary>Charges (when changed), then progress, then the maximum: the counter's display relies on the order.</summary>
    public static void UpdateChargeInfo(IHUDChargeInfo chargeInfo, IGroup<GameEntity> chargers)
    {
        // With no charger, or more than one, the counter keeps what it last showed.
        if (chargers.count != 1) return;
        var charger = chargers.GetSingleEntity()!.charger;
        if (chargeInfo.charges != charger.currentCharges) chargeInfo.charges = charger.currentCharges;
        // A fraction of the running charge: 1.5 passed out of a duration of 6 gives 0.25. It moves
        // all the time, so unlike the charges it is written without a comparison.
        chargeInfo.progress = charger.chargePassed / charger.chargeDuration;
        chargeInfo.maxCharges = charger.maxCharges;
    }
}
