using Brask.Game.Meta.Services;
using Brask.Game.Services.Analytics;
using Brask.Game.Ui.Meta.Landing;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Shell;
using Portable.Reference;
using R3;

namespace Brask.Game.Ui.Meta.TutorialSequences;

/// <summary>The step kinds the menu tutorial sequences are made of.</summary>
public static class MenuTutorialSteps
{
    /// <summary>The landing screen is free when no dialog but its own content is open.</summary>
    public static bool IsOnLandingScreen(IRootViewModel root) => !root.IsAnyDialogExistsExcept(typeof(LandingScreenContentViewModel));

    /// <summary>Whether a dialog of the given view-model type is open.</summary>
    public static bool IsDialogOpen(IRootViewModel root, Type viewModelType) =>
        root is RootViewModel concrete && concrete.IsAnyDialogExists(viewModelType);

    /// <summary>Reports the step's analytics event when the step ends, for whatever reason.</summary>
    public static IDisposable AnalyticsOnEnd(IGameAnalytics analytics, TutorialContext context, string stepId) =>
        Disposable.Create(() => analytics.LogTutorialEvent(context, stepId));

    /// <summary>
    /// The back key does nothing while a step holds this: a fanfare lies over every layer and goes only with its tap, so
    /// a quit question the key opened would sit under it, out of reach.
    /// </summary>
    public static IDisposable BlockBack(BackButtonHandler? backButton) => backButton?.DisableBackButton() ?? Disposable.Empty;

    public static IDisposable Message(ShowTutorialMessageDelegate showMessage, string? message) =>
        showMessage(DialogsStack.tutorialCommon, message!, true);

    /// <summary>Combines handles; releasing ends them in the order given.</summary>
    public static IDisposable All(params IDisposable[] handles) => Disposable.Combine(handles);

    /// <summary>
    /// Shows the fanfare and latches on the first tap to continue; the flag makes the step inactive, so the next tick
    /// replaces it and the release removes the fanfare.
    /// </summary>
    public static IDisposable ShowFanfare(ShowTutorialFanfareDelegate showFanfare, IMetaUICallbacks callbacks, TutorialFanfareRef? fanfare, Action tapped)
    {
        var shown = showFanfare(DialogsStack.tutorialCommon, fanfare!);
        var tap = callbacks.onTapToContinue.Take(1).Subscribe(_ => tapped());
        return Disposable.Combine(shown, tap);
    }

    /// <summary>The callbacks of the menu: the navigator is both the UI model and the callbacks.</summary>
    public static IMetaUICallbacks CallbacksOf(IMetaUIModel ui, IMetaUICallbacks? callbacks) =>
        callbacks ?? ui as IMetaUICallbacks ?? throw new ArgumentException("The menu UI model raises no tap to continue; pass the callbacks.", nameof(callbacks));

    /// <summary>
    /// A guide step's handle: the highlights, the message, the analytics report on release and the back-key block, in
    /// that order (the message first when asked).
    /// </summary>
    public static IDisposable Guide(IMetaUIModel ui, ShowTutorialMessageDelegate showMessage, IGameAnalytics analytics, BackButtonHandler? backButton,
        TutorialContext context, string? message, string stepId, bool messageFirst, params UIElementId[] highlights)
    {
        var handles = new List<IDisposable>();
        if (messageFirst) handles.Add(Message(showMessage, message));
        foreach (var id in highlights) handles.Add(ui.HighlightElement(id));
        if (!messageFirst) handles.Add(Message(showMessage, message));
        handles.Add(AnalyticsOnEnd(analytics, context, stepId));
        handles.Add(BlockBack(backButton));
        return Disposable.Combine(handles.ToArray());
    }

    public static TutorialStep Step(Func<bool> active, Func<IDisposable> run, Func<bool>? visible = null) =>
        new() { active = active, visible = visible, run = run };
}
