/*
 * Backs the pause dialog's controls with the saved settings and turns the leave button into a
 * confirmed exit. The toggles and the slider write straight to the persistent reactive properties,
 * with no apply step. Leaving goes through ConfirmLeave, which sets isLeaveGameplayRequested and
 * then executes close. The close command does not itself set isClosed: that happens on disposal,
 * so the dialog's owner must dispose the view model before the pause system can resume the battle.
 */
using System.Globalization;
using Brask.Game.Services.Localization;
using Brask.Game.Ui;
using Brask.Game.Ui.Collections;
using Brask.Game.Ui.Shell;
using Brask.Ivra;
using Platform.Engine.Reactive;
using Portable.Reference;
using Portable.Reference.Gameplay;
using R3;

namespace Brask.Game.Battle.Hud.Dialogs;

public delegate PauseDialogViewModel PauseDialogViewModelFactoryDelegate(IReadOnlyList<AbilityRef> abilities);

/// <summary>
/// Takes the live property and not its current value, so that the toggle can write back to it.
/// </summary>
public delegate ButtonSwitchViewModel ButtonSwitchViewModelFactoryDelegate(ReactiveProperty<bool> setting);

public delegate AbilityViewModel AbilityViewModelFactoryDelegate(AbilityRef ability);

/// <summary>
/// The battle's pause dialog: music, sound and aim-assistance toggles, the look sensitivity, the run's chosen
/// abilities, close, and a leave button that asks first.
/// </summary>
public class PauseDialogViewModel : WithCompositeDisposable, IRootDialogViewModel, IPauseDialogViewModel
{
    private readonly GatedCommand<Unit> _close = new();
    private readonly GenericDialogRef? _confirmLeaveDialogRef;
    private readonly GenericDialogResultRef? _confirmLeaveResultRef;
    private readonly ShowGenericDialog _showGenericDialog;
    /// <summary>
    /// Its token goes to the leave confirmation and is cancelled when this view model is disposed.
    /// </summary>
    private readonly CancellationTokenSource _cts = new();
    private readonly IPersistentSettings _persistentSettings;
    private readonly ReactiveProperty<bool> _isLeaveButtonVisible = new(true);
    /// <summary>
    /// True while a confirmation is awaited, so further presses of leave do not open a second one.
    /// </summary>
    private bool _isShowConfirmLeaveDialogStarted;
    private bool _isClosed;

    public PauseDialogViewModel(GameConfigRef config, IPersistentSettings persistentSettings, AbilityViewModelFactoryDelegate abilityFactory,
        ButtonSwitchViewModelFactoryDelegate switchFactory, ShowGenericDialog showGenericDialog, IReadOnlyList<AbilityRef> abilities)
    {
        _confirmLeaveDialogRef = config.gameplayConfirmLeaveGenericDialogRef;
        _confirmLeaveResultRef = config.gameplayConfirmLeaveGenericDialogResultRef;
        _persistentSettings = persistentSettings;
        _showGenericDialog = showGenericDialog;
        musicSetting = switchFactory(persistentSettings.music).AddTo(this);
        soundSetting = switchFactory(persistentSettings.sound).AddTo(this);
        aimSetting = switchFactory(persistentSettings.aimAssistance).AddTo(this);
        Add(_close);
        Add(closed);
        leaveGameplay = new GatedCommand<Unit>().AddTo(this);
        Add(leaveGameplay.Subscribe(_ => ConfirmLeave()));
        // Runs on disposal. The closed flag is set before the cancellation, so code that the
        // cancellation resumes already sees the dialog as closed.
        Add(R3.Disposable.Create(() =>
        {
            _isClosed = true;
            _cts.Cancel();
        }));
        isAbilitiesExists = abilities.Count > 0;
        // Makes one view model per chosen ability through the factory; the collection is added to
        // this object's disposables.
        abilities_ = abilities.ToDisposableSelectionCollection(a => abilityFactory(a));
        Add(abilities_);
        // A snapshot taken at construction, while sensitivityValue follows later changes. It also
        // seeds that property, so the text is there from the start.
        initialSensitivityValue = persistentSettings.sensitivity.Value;
        sensitivityValue = persistentSettings.sensitivity.Select(v => v.ToString(CultureInfo.InvariantCulture))
            .ToReadOnlyReactiveProperty(initialSensitivityValue.ToString(CultureInfo.InvariantCulture)).AddTo(this);
        Add(_isLeaveButtonVisible);
    }

    public virtual DialogsStack dialogsStack => DialogsStack.gameplayDialog;

    public virtual IReactiveCommand<Unit> close => _close;

    public virtual Subject<Unit> closed { get; } = new();

    public GatedCommand<Unit> leaveGameplay { get; }

    public virtual bool isClosed => _isClosed;

    public bool isAbilitiesExists { get; }

    /// <summary>The run's chosen abilities, in order, for the list binding.</summary>
    public IDisposableSelectionCollectionModel<AbilityViewModel> abilities => abilities_;

    private readonly IDisposableSelectionCollectionModel<AbilityViewModel> abilities_;

    public ButtonSwitchViewModel musicSetting { get; }

    public ButtonSwitchViewModel soundSetting { get; }

    public ButtonSwitchViewModel aimSetting { get; }

    public int initialSensitivityValue { get; }

    public ReadOnlyReactiveProperty<string> sensitivityValue { get; }

    public virtual bool isLeaveGameplayRequested { get; private set; }

    public ReadOnlyReactiveProperty<bool> isLeaveButtonVisible => _isLeaveButtonVisible;

    /// <summary>
    /// Nothing in this class turns the button visible again, so it stays hidden for the rest of the
    /// dialog's life.
    /// </summary>
    public virtual void SetLeveButtonInvisible() => _isLeaveButtonVisible.Value = false;

    /// <summary>The sensitivity slider's value, stored as the nearest whole number (halves to the even one).</summary>
    public void OnSensitivityValueChangedByUser(float value) =>
        _persistentSettings.sensitivity.Value = (int)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// Started from a command subscription as async void, so no caller could catch an exception;
    /// that is why the awaited call sits inside the try.
    /// </summary>
    private async void ConfirmLeave()
    {
        if (_isShowConfirmLeaveDialogStarted) return;
        _isShowConfirmLeaveDialogStarted = true;
        try
        {
            // The question is put on the stack after the gameplay dialogs' one, not on the stack
            // this dialog uses.
            var result = await _showGenericDialog(_confirmLeaveDialogRef!, null, DialogsStack.gameplayDialog.nextStack, _cts.Token);
            if (result.Is(_confirmLeaveResultRef))
            {
                // Set before the close is executed, because the pause system reads it as soon as
                // it sees the dialog closed.
                isLeaveGameplayRequested = true;
                _close.Execute(Unit.Default);
            }
        }
        catch (Exception)
        {
            // A failed or cancelled confirmation leaves the pause dialog open and the run going.
        }
        finally
        {
            // Cleared on success, refusal and failure alike, so a player who declined can ask to
            // leave again.
            _isShowConfirmLeaveDialogStarted = false;
        }
    }
}

/// <summary>One toggle over a saved setting.</summary>
public sealed class ButtonSwitchViewModel : WithCompositeDisposable
{
    public ButtonSwitchViewModel(ReactiveProperty<bool> setting)
    {
        // This is the setting itself and no copy, so a change made elsewhere shows on the toggle
        // as well.
        isEnabled = setting;
        switchButton = new GatedCommand<Unit>().AddTo(this);
        // The flip reads the value at the moment of the press: true becomes false and false
        // becomes true.
        Add(switchButton.Subscribe(_ => setting.Value = !setting.Value));
    }

    public ReadOnlyReactiveProperty<bool> isEnabled { get; }

    public GatedCommand<Unit> switchButton { get; }
}

/// <summary>One ability the run has chosen.</summary>
public sealed class AbilityViewModel : WithCompositeDisposable
{
    public AbilityViewModel(AbilityRef ability)
    {
        // The texts are kept as ids for the reader to localize, and a missing name, description or
        // image becomes an empty string instead of null.
        name = new LocalizedStringId(ability.name ?? "", "");
        description = new LocalizedStringId(ability.description ?? "", "");
        icon = ability.image ?? "";
    }

    public LocalizedStringId name { get; }

    public LocalizedStringId description { get; }

    public string icon { get; }
}
