/*
 * Drives the ability choice dialog through a loaded test room: events raised in the events context
 * open dialogs as HUD entities, stepping the room runs their animations, and clicking a card
 * yields the result that the battle applies. The constructor registers two medic abilities and a
 * pause dialog provider before loading the room. Helpers raise a medic choice and pick a card,
 * while the tests watch the pause flag, the chosen abilities and the root view model's dialogs.
 * Two tests skip that route and call the dialog code directly, to force failures.
 */
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Battle.Loop;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Gameplay.ECS;
using Platform.Engine.Storage;
using Portable.Reference;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Hud;

[Collection(EngineCollection.Name)]
public sealed class AbilityChoiceDialogTests : IDisposable
{
    private readonly TargetRoom _room = new();
    private readonly AbilityRef _heal;
    private readonly AbilityRef _armor;
    private readonly FakeRootViewModel _root = new(new List<string>());

    public AbilityChoiceDialogTests()
    {
        var medic = new AbilityTagRef { id = new EntityRefId("tag_medic") };
        // The heal has cap 0 and yet is expected in the medic offers below, whereas the armour's
        // cap of 1 removes it after one pick.
        _heal = new AbilityRef { id = new EntityRefId("ability_heal"), cap = 0, tags = new() { medic }, name = "LID_HEAL", description = "LID_HEAL_DESC", modifiers = new(), image = "icon_ability_heal" };
        _armor = new AbilityRef { id = new EntityRefId("ability_armor"), cap = 1, tags = new() { medic }, name = "LID_ARMOR", description = "LID_ARMOR_DESC", modifiers = new(), image = "icon_ability_armor" };
        // The records go in before Load so that the room's reference data contains them. Main then
        // points to the same tag and heal instances.
        _room.Records.Records.AddRange(new EntityRef[] { medic, _heal, _armor });
        _room.Records.Main.abilityTagMedic = medic;
        _room.Records.Main.medicHealAbility = _heal;
        // Set before Load so the options the room starts with already carry the provider. The
        // pause dialog lands in _root, which lets tests assert that none was opened.
        _room.Configure = options =>
        {
            var store = PreferencesStore.InFolder(_room.World.Folder);
            var settings = new PersistentSettings(new CorePersistentSettings(store), new Portable.Reference.GameConfigRef { isAimAssistanceEnabledByDefault = true }, store);
            options.pauseDialogProvider = PauseDialogSetup.CreateProvider(_root, new GameConfigRef(), settings,
                (_, _, _, _) => Task.FromResult(GenericDialogResultRef.NoChoice()));
        };
        _room.Load();
    }

    public void Dispose() => _room.Dispose();

    private SingletonEntity Unique => _room.Room.UniqueEntity;

    /// <summary>
    /// An entity marked for deletion counts as closed, even if it has not been removed yet.
    /// </summary>
    private IReadOnlyList<HUDEntity> Dialogs => _room.Room.Contexts.hUD.GetEntities().Where(e => e.hasSelectAbilityDialog && !e.isToDelete).ToList();

    private void RaiseMedic()
    {
        var e = _room.Room.Contexts.events.CreateEntity();
        // The true flag asks for the medic offer; the empty-offer test below passes false for room
        // abilities.
        e.AddShowSelectAbilityDialogEvent(1, true);
    }

    /// <summary>
    /// Requires exactly one open dialog, since Single throws otherwise. Cards ignore their role
    /// until interactive, so the first loop allows up to 120 steps for them to appear, and the
    /// second up to 60 for the click to produce a result. The asserts after the loops turn a
    /// timeout into a test failure.
    /// </summary>
    private void Pick(int card)
    {
        var dialog = Dialogs.Single().selectAbilityDialog.SelectAbilityDialog;
        for (var i = 0; i < 120 && !dialog.Items.All(c => c.interactive); i++) _room.Step();
        Assert.All(dialog.Items, c => Assert.True(c.interactive));
        dialog.Items[card].OnClick();
        for (var i = 0; i < 60 && dialog.Result is null; i++) _room.Step();
        Assert.NotNull(dialog.Result);
    }

    [Fact]
    public void Two_choices_at_once_open_one_after_the_other_and_no_pause_dialog_opens_over_them()
    {
        // Both events exist before the first step, so the system sees two requests in one frame
        // and has to hold one back.
        RaiseMedic();
        RaiseMedic();
        _room.Step();
        var first = Assert.Single(Dialogs).selectAbilityDialog.SelectAbilityDialog;
        Assert.True(Unique.isPaused);
        // The medic offer lists the drawn medic ability first and the heal last, so index 0 is the
        // armour.
        Assert.Equal(new[] { "ability_armor", "ability_heal" }, first.Items.Select(c => c.AbilityRef!.id.id));
        _room.Step(3);
        // The battle is paused, but the ability dialog is modal: the pause dialog waits.
        Assert.Empty(_root.Dialogs);

        // Picking the armour uses up its cap of 1, which shortens the next offer.
        Pick(0);
        _room.Step(2);
        Assert.Contains(_armor, _room.Run.ChosenAbilities);
        // The second choice opens once the first has gone; the armour is taken, so the heal comes alone.
        var second = Assert.Single(Dialogs).selectAbilityDialog.SelectAbilityDialog;
        Assert.NotSame(first, second);
        Assert.Equal(new[] { "ability_heal" }, second.Items.Select(c => c.AbilityRef!.id.id));
        Pick(0);
        _room.Step(2);
        Assert.Empty(Dialogs);
        // The pause may end only after the second dialog has gone, not between the two.
        Assert.False(Unique.isPaused);
        Assert.Empty(_root.Dialogs);
    }

    [Fact]
    public void A_card_shows_the_sprite_the_engines_resources_hold_at_its_image_and_none_for_a_path_they_lack()
    {
        // The images are changed after the room was loaded but before the event, so the card has
        // to read the path when the dialog is created.
        _heal.image = "icon_ability_medic_heal";
        _armor.image = "no_such_icon";
        RaiseMedic();
        _room.Step();
        var cards = Assert.Single(Dialogs).selectAbilityDialog.SelectAbilityDialog.Items;
        var heal = cards.Single(c => c.AbilityRef == _heal)._image!.Sprite;
        Assert.NotNull(heal);
        Assert.Same(Brask.Ivra.ResourceManager.LoadSprite("icon_ability_medic_heal"), heal);
        // An unknown path must leave the sprite null without throwing or borrowing another icon.
        Assert.Null(cards.Single(c => c.AbilityRef == _armor)._image!.Sprite);
    }

    [Fact]
    public void A_card_appears_on_its_Show_trigger_and_reports_its_pick_when_the_Select_animation_ends()
    {
        RaiseMedic();
        _room.Step();
        var card = Assert.Single(Dialogs).selectAbilityDialog.SelectAbilityDialog.Items[0];
        var group = card.SceneObject.GetComponent<Platform.Engine.UI.CanvasGroup>()!;
        var animator = card.SceneObject.GetComponent<Platform.Engine.Animation.Animator>()!;
        for (var i = 0; i < 60 && group.Alpha < 1f; i++) _room.Step();
        // Captured before the selection starts, because playing that animation changes the
        // animator's state.
        var shown = (group.Alpha, animator.GetCurrentAnimatorStateInfo(0).IsName("Shown"));
        var picked = 0;
        card.PlaySelectedAnimation(() => picked++);
        // Read straight after the call to prove the callback is not invoked synchronously.
        var atOnce = picked;
        for (var i = 0; i < 60 && picked == 0; i++) _room.Step();
        // Shown by its animator, not at once; the pick is reported by the end of the animation, once.
        Assert.Equal((1f, true), shown);
        Assert.Equal((0, 1, true), (atOnce, picked, animator.GetCurrentAnimatorStateInfo(0).IsName("Selected")));
    }

    [Fact]
    public void A_failure_while_applying_picks_still_closes_the_dialog_and_resumes_the_battle_so_the_picks_apply_once()
    {
        var pick = new AbilityRef { id = new EntityRefId("p"), cap = 1, modifiers = new() { new Portable.Reference.Modifiers.ModifierRef { id = new EntityRefId("m") } } };
        // Shown with no cards and registered by hand, so the result can be planted without
        // clicking anything.
        var dialog = SelectAbilityDialog.Show([], SelectAbilityDialog.CaptionType.Common, null, new GameConfig(_room.Records.Build(), new ResourceAssetProvider()), null, null);
        SelectAbilityDialogSystem.RegisterDialog(_room.Room.SuperContext, dialog);
        Unique.isPaused = true;
        // No player's character to take the modifiers: applying fails after the pick is recorded.
        _room.Player.isActiveCharacter = false;
        // Reflection plants the result directly, bypassing the card animation that would normally
        // produce it.
        typeof(SelectAbilityDialog).GetProperty(nameof(SelectAbilityDialog.Result))!.SetValue(dialog, new List<AbilityRef> { pick });
        var system = new SelectAbilityDialogSystem(_room.Room.SuperContext, null);
        var failures = 0;
        // Three frames are run so a dialog left open would show up: it would fail again or record
        // the pick again. The expected outcome is one failure, one recorded pick and a battle that
        // is no longer paused.
        for (var frame = 0; frame < 3; frame++)
        {
            try { system.Execute(); }
            catch (NullReferenceException) { failures++; }
        }
        Assert.Equal((1, 1, false), (failures, Unique.runData.runData.ChosenAbilities.Count(a => a == pick), Unique.isPaused));
    }

    [Theory]
    [InlineData(SelectAbilityDialog.TemplatePath)]
    [InlineData(StageIntro.TemplatePath)]
    [InlineData(StageCleared.TemplatePath)]
    [InlineData(MissionResultScreen.TemplatePath)]
    public void A_missing_template_fails_with_the_platforms_error_alone(string path)
    {
        // The template is removed after the room has loaded, so only the Show call below can run
        // into its absence.
        _room.World.World.Resources.Unregister(path);
        var reference = _room.Records.Build();
        var config = new GameConfig(reference, new ResourceAssetProvider());
        var data = new MissionResultData(new Brask.Rules.Match.GameResultForPlayerPayload { rewardsReceived = new() }, false, 1, 1, 0f, 1, 0f);
        // The switch maps the path to the screen that loads it; the default arm stands for
        // MissionResultScreen, the last InlineData row. A new row needs an arm of its own or it
        // would test that screen instead.
        Action show = path switch
        {
            SelectAbilityDialog.TemplatePath => () => SelectAbilityDialog.Show([], SelectAbilityDialog.CaptionType.Common, null, config, null, null),
            StageIntro.TemplatePath => () => StageIntro.Show(1, null, config, null),
            StageCleared.TemplatePath => () => StageCleared.Show(null, config, null),
            _ => () => MissionResultScreen.Show(reference, null, data, config, null, null),
        };
        var e = Record.Exception(show);
        Assert.NotNull(e);
        // The exception type is left open; what is fixed is that the message does not mention a
        // template, in any letter case.
        Assert.DoesNotContain("template", e!.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void An_empty_offer_shows_the_no_abilities_panel_and_continuing_resumes_the_battle()
    {
        var e = _room.Room.Contexts.events.CreateEntity();
        // The test room offers no room abilities.
        e.AddShowSelectAbilityDialogEvent(2, false);
        _room.Step();
        var dialog = Assert.Single(Dialogs).selectAbilityDialog.SelectAbilityDialog;
        Assert.Empty(dialog.Items);
        Assert.True(dialog._noAbilitiesLeft!.ActiveSelf);
        // With no cards there is nothing to pick, so this button is the way out of the dialog and
        // has to lift the pause as well.
        dialog._noAbilitiesLeftContinueButton!.OnClick.Invoke();
        _room.Step(2);
        Assert.Empty(Dialogs);
        Assert.False(Unique.isPaused);
    }
}
