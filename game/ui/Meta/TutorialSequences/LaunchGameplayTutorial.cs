/*
 * Leads the player back to the landing screen and then highlights Play, with the same message in
 * both steps. The step conditions follow the open dialogs and isGameplayStarted, while _completed
 * closes the whole sequence after a press on Play.
 */
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Services;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Portable.Reference;
using R3;
using static Brask.Game.Ui.Meta.TutorialSequences.MenuTutorialSteps;

namespace Brask.Game.Ui.Meta.TutorialSequences;

/// <summary>
/// Points the player back to the landing screen and at Play until a run is started. The menu tutorial does not hold
/// it: no sequence list builds one.
/// </summary>
public sealed class LaunchGameplayTutorial : ITutorialStep
{
    private readonly TutorialStepSequence _sequence;
    private bool _completed;

    public LaunchGameplayTutorial(string message, TutorialMetaStepRef stepRef, IMetaModel meta, IRootViewModel root, IMetaUIModel ui,
        ShowTutorialMessageDelegate showMessage, IMetaUICallbacks? callbacks = null)
    {
        // Throws ArgumentException when no callbacks are passed and the UI model does not
        // implement them, so a wrong setup fails at construction.
        var taps = CallbacksOf(ui, callbacks);
        _sequence = new TutorialStepSequence(() => !_completed, new ITutorialStep[]
        {
            Step(() => !IsLandingScreenFree(root), () => All(
                ui.HighlightElement(UIElementIdFactory.TalentsScreenBackButton()),
                Message(showMessage, message))),
            Step(() => !ui.isGameplayStarted, () => All(
                ui.HighlightElement(UIElementIdFactory.LandingScreenButtonPlay()),
                Message(showMessage, message),
                taps.onPlayButtonPressed.Take(1).Subscribe(_ =>
                {
                    // The subscription belongs to the step's handle, so a press counts while this
                    // step is held, and Take(1) ignores repeated presses. The flag closes the
                    // sequence even if progress was already saved elsewhere.
                    _completed = true;
                    if (!meta.tutorial.HasFinishedMetaStep(stepRef)) meta.tutorial.FinishMetaStep(stepRef);
                }))),
        });
    }

    public static bool IsLandingScreenFree(IRootViewModel root) => IsOnLandingScreen(root);

    public bool IsActive() => _sequence.IsActive();
    public bool IsVisible() => _sequence.IsVisible();
    public IDisposable Run(Observable<Unit> update) => _sequence.Run(update);
}
