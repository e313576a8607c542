/*
 * Runs one gameplay from start to result. Play starts the world loop and lets a frame pass; if
 * every result slot is already filled it returns at once, otherwise it resolves the views and
 * services, wires the watchers and waits on GameResultAwaiter. Whatever must be taken down goes on
 * a stack that the finally block empties on every way out. A failure stored in the awaiter, such
 * as the long-delay one, leaves Play as a GameplayException instead of a result.
 */
using Brask.Game.Battle.Loop;
using Brask.Game.Meta.Scope;
using Brask.Game.Meta.Services;
using Brask.Game.Meta.Startup;
using Brask.Game.Lockstep.Hud;
using Brask.Game.Lockstep.Loop;
using Brask.Game.Lockstep.Views;
using Brask.Game.Ui.Shell;
using Brask.Simulation;
using Ostra.DI;
using R3;

namespace Brask.Game.Lockstep.Gameplay;

/// <summary>The body of Play: starts the loop, the views, the HUD and the watchers, waits for the end, and takes them down in reverse.</summary>
public static class GameplayStartSequence
{
    /// <summary>
    /// Reaches the caller of Play, since the awaiter copies this message into the GameplayException
    /// it throws.
    /// </summary>
    public const string SoftRestartMessage = "Long delay, we should go to soft restart";
    public const string FrameTimeSceneName = "scene name here";

    public static async Task<GameplayResult> Play(IScope s, CancellationToken playToken)
    {
        // Taken down in the reverse order of taking, the loop last, also when a step fails.
        var handles = new Stack<IDisposable>();
        try
        {
            handles.Push(s.Resolve<IWorldUpdateLoop>().Run());
            s.Resolve<IGameplayCameraViewController>();
            await Platform.Engine.World.Current.Tasks.NextFrame();
            var results = s.Resolve<IGameplayResultsHolder>();
            // A slot is null until its player's result arrives, and GetGameplayResult needs them
            // all filled: with two players and one result the start goes on.
            if (results.gameResults.CurrentValue.All(r => r is not null))
            {
                var known = results.GetGameplayResult();
                known.resultsKnownAtStart = true;
                return known;
            }
            // Reached only while the game is undecided. Where a resolve's return value is dropped,
            // the resolve itself is the step; removing it as unused could leave that object
            // uncreated.
            s.Resolve<Battle.Loop.IGameplayPerformanceEvaluator>();
            s.Resolve<VisualEffectsViewController>();
            s.Resolve<GameplayMusicViewController>();
            var suspendResume = s.Resolve<IGameSuspendResumeHandler>();
            s.Resolve<EndGameController>();
            s.Resolve<Selection.IUserTapController>();
            TypesCache.EnsureCacheIsInitialized();
            if (!s.Resolve<GameplayOptimizationParameters>().disablePostProcessing) s.Resolve<PostProcessViewController>();
            var parameters = s.Resolve<GameplayStartupParameters>();
            var missionId = parameters.simulationParameters.missionRef.id.id!;
            s.Resolve<HeartBeatService>().SetCurrentDisplay(missionId);
            var frameTime = s.Resolve<IGameplayFrameTimeAnalyzerHandler>();
            frameTime.Start(missionId, FrameTimeSceneName);
            s.Resolve<AttachDefaultBots>()();
            s.Resolve<BackButtonHandler>();
            s.Resolve<IHudModel>();
            s.Resolve<BackButtonOverride>();
            handles.Push(s.Resolve<UnitsSpawnsMonitorAndLogServiceFactory>()());
            var awaiter = s.Resolve<GameResultAwaiter>();
            // With a limit of 300, a stay of 300 seconds is let through and 301 fails the game; 0
            // or less turns the check off.
            var limit = parameters.systemConfig!.gameSoftRestartAfterDelaySec;
            // The seconds arrive cut to whole ones, so 300.9 counts as 300. The exception is only
            // stored here; the awaiter throws it at its next per-frame check.
            handles.Push(suspendResume.resume.Subscribe(seconds =>
            {
                if (IsLongDelay(limit, seconds)) awaiter.SetException(new GameplayException(SoftRestartMessage, null));
            }));
            var showFatal = s.Resolve<ShowFatalError>();
            // The filter drops the null that stands for no failure, and Take(1) ends the
            // subscription after the first exception, so showFatal runs at most once per Play.
            handles.Push(s.Resolve<IWorldUpdateStatus>().exception.Where(e => e is not null).Take(1).Subscribe(e => showFatal(e!)));
            handles.Push(s.Resolve<ShowGamePlayMenu>()());
            handles.Push(s.Resolve<GameplayRegistrator.RunTutorial>()(playToken));
            var result = await awaiter.WaitForGameResult();
            frameTime.End();
            return result;
        }
        finally
        {
            while (handles.Count > 0) handles.Pop().Dispose();
        }
    }

    /// <summary>Whether a stay in the background of that many whole seconds calls for a soft restart; a limit below 1 is off.</summary>
    public static bool IsLongDelay(long limitSeconds, long secondsAway) => limitSeconds >= 1 && limitSeconds < secondsAway;
}
