/*
 * Checks the pause dialog at three levels: its view model, the provider that puts it on the root
 * window, and the system that opens it while the room is paused. View models come from the factory
 * of PauseDialogSetup, which is given Confirm as its opener for confirmations. Confirm shows
 * nothing; it parks a pending answer in _confirmations, and the test completes that answer by
 * index to play the user's choice. The settings live in a temporary folder that the constructor
 * creates and Dispose removes. In the provider and room tests a dialog counts as gone only after
 * the test completes Removed on the fake root's entry.
 */
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Battle.Loop;
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Platform.Engine.Storage;
using Portable.Reference;
using Portable.Reference.Gameplay;
using R3;

namespace Brask.Game.Tests.Battle.Hud;

[Collection(EngineCollection.Name)]
public sealed class PauseDialogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the fresh GUID gives every
    /// case its own folder and no stored setting carries over.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brask-pause-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The configuration names this result as the one that means leave; another answer, such as
    /// NoChoice, counts as a refusal.
    /// </summary>
    private readonly GenericDialogResultRef _leave = new() { id = new EntityRefId("result_leave") };
    private readonly GameConfigRef _config;
    private readonly PersistentSettings _settings;
    private readonly List<TaskCompletionSource<GenericDialogResultRef>> _confirmations = new();
    private readonly List<DialogsStack> _confirmationLayers = new();

    public PauseDialogTests()
    {
        Directory.CreateDirectory(_folder);
        var store = PreferencesStore.InFolder(_folder);
        _settings = new PersistentSettings(new CorePersistentSettings(store), new Portable.Reference.GameConfigRef { isAimAssistanceEnabledByDefault = true }, store);
        _config = new GameConfigRef { gameplayConfirmLeaveGenericDialogRef = new GenericDialogRef(), gameplayConfirmLeaveGenericDialogResultRef = _leave };
    }

    public void Dispose()
    {
        // The settings are released before their folder is deleted. An IOException from the
        // deletion is swallowed, so a folder that is still in use does not fail a test that has
        // otherwise passed.
        _settings.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Stands in for the dialog opener. The answer and its layer are added together, so the same
    /// index in _confirmations and _confirmationLayers belongs to the same request. Cancelling the
    /// token cancels an answer that is still pending; TrySetCanceled does nothing once a test has
    /// answered.
    /// </summary>
    private Task<GenericDialogResultRef> Confirm(GenericDialogRef dialog, IReadOnlyDictionary<string, string>? parameters, DialogsStack stack, CancellationToken ct)
    {
        // Created without asynchronous continuations, so the view model's reaction can run inside
        // SetResult, and the tests assert on the very next line.
        var answer = new TaskCompletionSource<GenericDialogResultRef>();
        ct.Register(() => answer.TrySetCanceled());
        _confirmations.Add(answer);
        _confirmationLayers.Add(stack);
        return answer.Task;
    }

    private PauseDialogViewModel Dialog(params AbilityRef[] abilities) =>
        PauseDialogSetup.CreateFactory(_config, _settings, Confirm)(abilities);

    /// <summary>
    /// The two halves tell the rounding rule apart from rounding up: 2.5 goes down to 2 and 3.5
    /// goes up to 4, both to the even neighbour. 70.2 is the ordinary case.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(70.2f, 70)]
    public void The_sensitivity_slider_stores_the_nearest_whole_number_halves_to_even(float slider, int stored)
    {
        using var dialog = Dialog();
        dialog.OnSensitivityValueChangedByUser(slider);
        Assert.Equal(stored, _settings.sensitivity.Value);
        Assert.Equal(stored.ToString(), dialog.sensitivityValue.CurrentValue);
    }

    /// <summary>
    /// The second request arrives while the first answer is pending and must not open another
    /// confirmation. After a refusal the pending state has to be cleared, or the third request
    /// would be ignored as well.
    /// </summary>
    [Fact]
    public void Leaving_twice_asks_once_above_the_dialog_and_a_refusal_keeps_it_open()
    {
        using var dialog = Dialog();
        var closes = 0;
        using var watch = dialog.close.AsObservable().Subscribe(_ => closes++);
        dialog.leaveGameplay.Execute(Unit.Default);
        dialog.leaveGameplay.Execute(Unit.Default);
        Assert.Single(_confirmations);
        // The confirmation has to go one stack above the pause dialog's own.
        Assert.Equal(DialogsStack.gameplayDialog.nextStack, _confirmationLayers[0]);
        _confirmations[0].SetResult(GenericDialogResultRef.NoChoice());
        Assert.False(dialog.isLeaveGameplayRequested);
        Assert.Equal(0, closes);
        // A new leave asks again.
        dialog.leaveGameplay.Execute(Unit.Default);
        Assert.Equal(2, _confirmations.Count);
        // A new object with the same id is accepted as the leave result, so the comparison does
        // not depend on it being the instance held in _leave.
        _confirmations[1].SetResult(new GenericDialogResultRef { id = new EntityRefId("result_leave") });
        Assert.True(dialog.isLeaveGameplayRequested);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void Toggles_switch_the_saved_settings_and_the_abilities_are_listed_in_order()
    {
        var a = new AbilityRef { id = new EntityRefId("a"), name = "LID_A" };
        var b = new AbilityRef { id = new EntityRefId("b"), name = "LID_B" };
        using var dialog = Dialog(a, b);
        // The starting value is read instead of assumed, so the check holds whatever the default
        // for music is.
        var music = _settings.music.Value;
        dialog.musicSetting.switchButton.Execute(Unit.Default);
        Assert.Equal(!music, _settings.music.Value);
        Assert.True(dialog.isAbilitiesExists);
        Assert.Equal(new[] { "LID_A", "LID_B" }, dialog.abilities.Select(x => x.name.id));
        using var empty = Dialog();
        Assert.False(empty.isAbilitiesExists);
        Assert.Empty(empty.abilities);
    }

    /// <summary>
    /// The provider holds one dialog at a time. The failed second call leaves the first in place,
    /// and completing its removal frees the provider to show another.
    /// </summary>
    [Fact]
    public void A_second_dialog_while_one_is_open_fails_naming_the_provider()
    {
        var root = new FakeRootViewModel(new List<string>());
        var provider = new PauseDialogProvider(root, PauseDialogSetup.CreateFactory(_config, _settings, Confirm));
        provider.ShowPauseDialog([]);
        var e = Assert.Throws<InvalidOperationException>(() => provider.ShowPauseDialog([]));
        Assert.Equal("PauseDialogProvider.ShowPauseDialog() >> dialog already exists", e.Message);
        // Completing Removed plays the root window taking the dialog away, which is what clears
        // isDialogExists.
        root.Dialogs[0].Removed.SetResult();
        Assert.False(provider.isDialogExists);
        provider.ShowPauseDialog([]);
        provider.Dispose();
    }

    /// <summary>
    /// Both cases share the path from pause to dialog to resumed room. They differ in how the
    /// dialog closes, and so in whether a match end with UserExit is requested.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_room_opens_the_dialog_on_pause_and_resumes_when_it_has_closed_a_confirmed_leave_ending_it(bool leave)
    {
        var root = new FakeRootViewModel(new List<string>());
        using var room = new TargetRoom();
        // Configure is assigned before Load, so that the provider is among the options when the
        // room is built.
        room.Configure = o => o.pauseDialogProvider = new PauseDialogProvider(root, PauseDialogSetup.CreateFactory(_config, _settings, Confirm));
        room.Load();
        var unique = room.Room.UniqueEntity;
        unique.isPaused = true;
        room.Step();
        var shown = Assert.Single(root.Dialogs);
        var dialog = Assert.IsType<PauseDialogViewModel>(shown.Dialog);
        // The room stays paused over three more frames, and the system must not open a second
        // dialog or resume while the first is up.
        room.Step(3);
        Assert.Single(root.Dialogs);
        Assert.True(unique.isPaused);
        if (leave)
        {
            dialog.leaveGameplay.Execute(Unit.Default);
            _confirmations[0].SetResult(new GenericDialogResultRef { id = new EntityRefId("result_leave") });
        }
        else dialog.close.Execute(Unit.Default);
        // The root window removes a closed dialog; the provider then disposes it.
        shown.Removed.SetResult();
        room.Step(2);
        Assert.True(dialog.isClosed);
        Assert.False(unique.isPaused);
        Assert.Equal(leave, unique.hasMatchEndRequested);
        if (leave) Assert.Equal(RoomEndReasonTypes.UserExit, unique.matchEndRequested.roomEndReason);
    }

    /// <summary>
    /// GetMember with just a name searches public members, so an empty result means that none of
    /// that name is exposed.
    /// </summary>
    [Theory]
    [InlineData("onShowFailed")]
    public void The_provider_has_no_public_members_beyond_its_own(string extra) =>
        Assert.Empty(typeof(PauseDialogProvider).GetMember(extra));

    /// <summary>
    /// An entity marked for deletion still counts as a modal dialog until it is really removed. The
    /// system is executed directly, so no room frame comes between the marking and the check.
    /// </summary>
    [Fact]
    public void A_modal_dialog_on_its_way_out_still_keeps_the_pause_dialog_from_opening()
    {
        var root = new FakeRootViewModel(new List<string>());
        using var room = new TargetRoom();
        room.Configure = o => o.pauseDialogProvider = new PauseDialogProvider(root, PauseDialogSetup.CreateFactory(_config, _settings, Confirm));
        room.Load();
        var leaving = room.Room.Contexts.hUD.CreateEntity();
        leaving.isModalDialog = true;
        leaving.isToDelete = true;
        var system = new PauseDialogSystem(room.Room.SuperContext);
        room.Room.UniqueEntity.isPaused = true;
        system.Execute();
        Assert.Empty(root.Dialogs);
    }

    /// <summary>
    /// The configuration names a leave result but no dialog, so the opener receives null. The
    /// opener returns a completed task, so the leave is already confirmed when Execute returns.
    /// </summary>
    [Fact]
    public void Without_a_confirmation_dialog_the_opener_is_asked_with_none_and_no_failure_of_our_own_comes_first()
    {
        var calls = 0;
        var config = new GameConfigRef { gameplayConfirmLeaveGenericDialogResultRef = _leave };
        using var dialog = PauseDialogSetup.CreateFactory(config, _settings, (d, p, stack, ct) =>
        {
            calls++;
            Assert.Null(d);
            return Task.FromResult(_leave);
        })([]);
        dialog.leaveGameplay.Execute(Unit.Default);
        // The opener is asked with no dialog, as given; what it answers is taken as for any confirmation.
        Assert.Equal((1, true), (calls, dialog.isLeaveGameplayRequested));
    }

    /// <summary>
    /// The missing provider must be tolerated on repeated frames, not just the first, hence three
    /// executions while the room stays paused.
    /// </summary>
    [Fact]
    public void A_paused_room_built_without_a_pause_dialog_provider_runs_its_frames_without_a_dialog()
    {
        using var room = new TargetRoom();
        room.Load();
        room.Room.UniqueEntity.isPaused = true;
        var system = new PauseDialogSystem(room.Room.SuperContext);
        for (var frame = 0; frame < 3; frame++) system.Execute();
        Assert.DoesNotContain(room.Room.Contexts.hUD.GetEntities(), e => e.hasPauseDialog);
    }
}
