/*
 * Plays a tutorial step's battle and carries its result into the meta game. Start discards the
 * task of Run, which marks gameplay as started, loads and plays the battle, disposes it, and only
 * then applies the player's record and awaits the end-of-game flow. One try block spans that whole
 * sequence, so an exception at any stage goes to the root exception processor rather than
 * vanishing with the discarded task.
 */
using Brask.Game.App.Errors;
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Scope;
using Brask.Game.Services.Analytics;
using Brask.Game.Lockstep.Gameplay;
using Brask.Game.Ui.Meta.Tutorial;
using Brask.Game.Ui.Meta.TutorialSequences;
using Brask.Game.Ui.Root;
using Brask.Reference;
using Brask.Rules.Match;
using Brask.Simulation;
using Portable.Reference;

namespace Brask.Game.Lockstep.Hud;

public interface ITutorialGameplayStarter
{
    /// <summary>Starts the step's battle and returns at once; the run reports its own failures.</summary>
    void Start(MissionRef? missionRef, GameplayTutorialStepRef stepRef);
}

/// <summary>Plays a tutorial step's lockstep battle to its result, applies the player's record and runs the end-of-game flow.</summary>
public sealed class TutorialGameplayStarter : ITutorialGameplayStarter
{
    private readonly IGameplayFactoryAsync _gameplayFactoryAsync;
    private readonly IRootExceptionProcessor _rootExceptionProcessor;
    private readonly ShowEndGameDefaultFlow _showEndGameFlow;
    private readonly IUIPostEffect _uiPostEffect;
    private readonly IGameAnalytics _analytics;
    private readonly ITutorialParameters _tutorialParameters;
    private readonly IMetaModel _metaModel;
    private readonly IMetaUIModel _uiModel;
    private readonly IReference _reference;

    public TutorialGameplayStarter(IGameplayFactoryAsync gameplayFactoryAsync, IRootExceptionProcessor rootExceptionProcessor, ShowEndGameDefaultFlow showEndGameFlow,
        IUIPostEffect uiPostEffect, IGameAnalytics analytics, ITutorialParameters tutorialParameters, IMetaModel metaModel, IMetaUIModel uiModel, IReference reference)
    {
        _gameplayFactoryAsync = gameplayFactoryAsync;
        _rootExceptionProcessor = rootExceptionProcessor;
        _showEndGameFlow = showEndGameFlow;
        _uiPostEffect = uiPostEffect;
        _analytics = analytics;
        _tutorialParameters = tutorialParameters;
        _metaModel = metaModel;
        _uiModel = uiModel;
        _reference = reference;
    }

    /// <summary>
    /// Run executes on the caller's stack up to its first await that has to wait, so the parameters
    /// are built and the UI post effect is off before Start returns.
    /// </summary>
    public void Start(MissionRef? missionRef, GameplayTutorialStepRef stepRef) => _ = Run(stepRef);

    public async Task Run(GameplayTutorialStepRef stepRef)
    {
        // Lives outside the try so the catch can release it. It is still null if
        // SetGameplayStarted itself throws, and null again once released normally.
        IDisposable? started = null;
        try
        {
            started = _uiModel.SetGameplayStarted();
            var parameters = CreateParameters(stepRef);
            _uiPostEffect.DisableUIPostEffect();
            var gameplay = await _gameplayFactoryAsync.LoadGameplay(parameters);
            Battle.Loop.GameplayResult result;
            try
            {
                result = await gameplay.Play();
            }
            finally
            {
                // Disposed whether Play returns or throws, and before the end-of-game flow starts;
                // the result is read after this point.
                gameplay.Dispose();
            }
            _uiPostEffect.EnableUIPostEffect();
            var records = result.resultRecords;
            _ = records.First(r => r.playerWorldIndex == parameters.selfIndex);
            var own = records[parameters.selfIndex];
            // Applied before the flow is awaited, so a failure in the flow leaves the results
            // already applied.
            _metaModel.matchmaking.ApplyEndGameResults(parameters.matchContext, own);
            await _showEndGameFlow(parameters, result);
            started.Dispose();
            started = null;
        }
        catch (Exception failure)
        {
            // The post effect stays as the failure left it: the error window or the soft restart takes the screen.
            started?.Dispose();
            // GameplayException, the type WorldUpdateLoop uses for a disconnection timeout, is
            // processed without the window; for other types, say InvalidOperationException,
            // showWindow is true.
            _rootExceptionProcessor.ProcessException(failure, showWindow: failure is not GameplayException);
        }
    }

    /// <summary>The step's start parameters, as the meta scope's tutorial parameters build them.</summary>
    public GameplayStartupParameters CreateParameters(GameplayTutorialStepRef stepRef) => _tutorialParameters.CreateParams(stepRef);
}
