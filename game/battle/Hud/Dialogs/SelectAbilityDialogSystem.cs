using Brask.Game.Battle.Level;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Modifiers;
using Brask.Game.Battle.Weapons;
using Brask.Reference;
using Common;
using Gameplay.ECS;
using Platform.Ecs;
using Portable.Reference.Gameplay;
using Portable.Reference.Weapons;

namespace Brask.Game.Battle.Hud.Dialogs;

/// <summary>
/// Opens the ability choice on each ability-choice event, pauses the battle while it is open, and applies the
/// picks when it is done. Runs in both the core and the pause-resistant feature.
/// </summary>
public sealed class SelectAbilityDialogSystem : IExecuteSystem
{
    private readonly SuperContext _context;
    private readonly Action<IEnumerable<AbilityRef>>? _onAbilitiesSelected;
    private readonly SingletonEntity _unique;
    private readonly IGroup<HUDEntity> _hud;
    private readonly IGroup<EventsEntity> _events;
    private readonly IGroup<HUDEntity> _dialogs;
    private readonly IGroup<HUDEntity> _modal;
    private readonly IGroup<GameEntity> _player;
    private readonly List<EventsEntity> _eventBuffer = new();
    // Events that arrive together, or while a battle dialog is open, wait here and open one at a time.
    private readonly Queue<(int count, bool medic)> _pending = new();

    public SelectAbilityDialogSystem(SuperContext context, Action<IEnumerable<AbilityRef>>? onAbilitiesSelected)
    {
        _context = context;
        _onAbilitiesSelected = onAbilitiesSelected;
        _unique = context.uniqueEntity;
        _hud = context.hudContext.GetGroup(HUDMatcher.HUD);
        _events = context.eventsContext.GetGroup(EventsMatcher.ShowSelectAbilityDialogEvent);
        _dialogs = context.hudContext.GetGroup(HUDMatcher.AllOf(HUDMatcher.SelectAbilityDialog).NoneOf(HUDMatcher.ToDelete));
        _modal = context.hudContext.GetGroup(HUDMatcher.AllOf(HUDMatcher.ModalDialog).NoneOf(HUDMatcher.ToDelete));
        _player = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Character, GameMatcher.ActiveCharacter));
    }

    public int pendingCount => _pending.Count;

    public void Execute()
    {
        foreach (var e in _events.GetEntities(_eventBuffer))
        {
            e.isToDelete = true;
            var request = e.showSelectAbilityDialogEvent;
            _pending.Enqueue((request.selectionCount, request.isMedic));
        }
        if (_pending.Count > 0 && _modal.count == 0) Open(_pending.Dequeue());
        if (_dialogs.count > 0 && _dialogs.GetSingleEntity() is { } open) Poll(open);
    }

    private void Open((int count, bool medic) request)
    {
        var services = _unique.serviceLocator;
        var config = services.config;
        var options = _unique.gameplayOptions.gameplayOptions;
        var runData = _unique.runData.runData;
        var reference = services.reference;
        var hud = _hud.GetSingleEntity()!;

        // Every opening in the same room starts from the seed of the room's level.
        var seed = _unique.hasGameplayController ? _unique.gameplayController.gameplayLevelController.Seed : runData.levelSeed;
        var random = new SystemRandomGenerator(seed);
        var weaponType = WeaponTypeOf(reference, options);
        var all = reference.GetAll<AbilityRef>();
        var offer = request.medic
            ? AbilityOffer.DrawMedicOffer(all, config.abilityTagMedic, config.reference?.medicHealAbility, runData.ChosenAbilities, weaponType, random)
            : AbilityOffer.DrawRoomOffer(all, runData.Room?.abilityTags, runData.ChosenAbilities, weaponType, request.count, random);
        var caption = request.medic ? SelectAbilityDialog.CaptionType.Medic : SelectAbilityDialog.CaptionType.Common;
        var camera = hud.windowsCamera.Camera;
        var dialog = SelectAbilityDialog.Show(offer, caption, camera, config, options.localization, options.soundManager);
        RegisterDialog(_context, dialog);
        _context.eventsContext.CreatePlaySFxEvent(config.soundConfig!.levelUpSFX!);
        hud.masteryElements.mastery!.UpdateFromRunData();
        _unique.isPaused = true;
        hud.elementsToHideDuringAbilityDialog.Elements!.Hide();
    }

    /// <summary>Makes the open dialog a modal HUD entity holding the dialog and its scene object.</summary>
    public static HUDEntity RegisterDialog(SuperContext context, SelectAbilityDialog dialog)
    {
        var entity = context.hudContext.CreateEntity();
        entity.isModalDialog = true;
        entity.AddSelectAbilityDialog(dialog);
        entity.AddGameNode(dialog.SceneObject);
        return entity;
    }

    private void Poll(HUDEntity entity)
    {
        var result = entity.selectAbilityDialog.SelectAbilityDialog.Result;
        if (result is null) return;
        var picks = result.ToList();
        try
        {
            Apply(picks);
            _onAbilitiesSelected?.Invoke(picks);
        }
        finally
        {
            // A failure while applying still closes the dialog and resumes the battle; the loop then reports it.
            entity.isToDelete = true;
            _unique.isPaused = false;
            var hud = _hud.count == 1 ? _hud.GetSingleEntity() : null;
            if (hud is { hasElementsToHideDuringAbilityDialog: true }) hud.elementsToHideDuringAbilityDialog.Elements?.Show();
        }
    }

    private void Apply(IReadOnlyList<AbilityRef> picks)
    {
        var target = _player.GetSingleEntity()!;
        var runData = _unique.runData.runData;
        foreach (var ability in picks)
        {
            // A one-off ability acts once and is not carried into later rooms.
            if (!ability.oneOff) runData.AddAbility(ability);
            foreach (var modifier in ability.modifiers ?? new())
                ModifierMethods.AddModifier(modifier, _context.modifiersContext, _unique, target);
        }
    }

    private static WeaponTypes? WeaponTypeOf(IReference reference, GameplayOptions options)
    {
        var id = options.equipmentData.weaponId;
        if (string.IsNullOrEmpty(id.id)) return null;
        return reference.Find<WeaponRef>(id)?.weaponType;
    }
}
