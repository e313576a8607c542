/*
 * Builds a real meta model for tests and replaces its surroundings (protocol, analytics, error
 * processor, clock, time and frames) with objects the test can drive or inspect. The constructor
 * runs in dependency order: a preferences store in its own temporary folder, then the player
 * state, the rules over that state, and the model over the rules. A test then acts on Meta or
 * moves a clock, and reads the outcome from Protocol, Analytics, Errors or Changes. Disposing the
 * rig ends the model and removes the folder.
 */
using Brask.Game.App.Prefs;
using Brask.Game.App.Root;
using Brask.Game.Meta.Model;
using Brask.Game.Meta.Transport;
using Brask.Game.Services.Kits;
using Brask.Game.Tests.App.Fakes;
using Brask.Reference;
using Brask.Reference.Json;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Time;
using Platform.Engine.Storage;
using Portable.Datapackets;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Meta.Model;

/// <summary>A clock the test moves.</summary>
internal sealed class MovableClock : ITimeContext
{
    public DateTime utcTime { get; set; } = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Nothing to reset: the time is whatever the test last set.
    /// </summary>
    public void ResetValidTime() { }
}

/// <summary>The client meta model over the game's own reference data and a fresh player, with recording fakes.</summary>
internal sealed class MetaRig : IDisposable
{
    /// <summary>
    /// Loaded once per test process and shared by the rigs, so a test that altered it would affect
    /// the others.
    /// </summary>
    public static readonly IReference Reference = EmbeddedReference.Load(EmbeddedReference.ReadBytes()!);

    public readonly string Dir = Directory.CreateTempSubdirectory("brask-meta-model-").FullName;
    public readonly MovableClock Clock = new();
    public readonly RecordingProtocol Protocol = new();
    public readonly RecordingAnalytics Analytics = new();
    public readonly RecordingExceptionProcessor Errors = new();
    public readonly ManualTimeProvider Time = new();
    public readonly FakeFrameProvider Frames = new();
    public readonly PreferencesStore Store;
    public readonly LocalClientPrefs Prefs;
    public readonly GameState State;
    public readonly PlayRules Rules;
    public readonly MetaModel Meta;
    /// <summary>
    /// Counts the model's change notifications received since the constructor subscribed.
    /// </summary>
    public int Changes;
    /// <summary>The server-data receiver the model gave its store.</summary>
    public Action<string>? StoreServerData;
    public static readonly Action<string> ServerData = _ => { };

    public MetaRig(IReadOnlyList<StartSessionResponsePayload.Region>? regions = null, PingModel.PingHost? ping = null, Action<GameState>? prepare = null)
    {
        Store = PreferencesStore.InFolder(Dir);
        Prefs = new LocalClientPrefs("player-1", JsonConfigurations.Meta(Reference, new JsonTypeRegistry()), Store);
        State = GameStateInitializer.CreateInitial(new GameState(), Reference, Clock, new TimeOperations(), "1.0.0");
        // Runs before the rules and the model exist, so they are built over the prepared state
        // instead of having to notice a later change.
        prepare?.Invoke(State);
        Rules = new PlayRules(State, Reference, Clock, Analytics, new TimeOperations());
        // The default ping and the one-second wait return tasks that never complete, so no
        // measurement or timed step finishes behind the test's back. A test that needs a ping
        // result passes its own delegate.
        Meta = new MetaModel(Rules, Protocol, Errors, Analytics, new SocialSdkWrapper_Mock(), Prefs, _ => new CvaVideoPresenterMock(), new ServerInfo("", "", regions),
            GameConfigRef.Single(Reference), ServerData, () => new GenericDialogsMetaModel((_, _, _, _) => Task.FromResult(new Portable.Reference.GenericDialogResultRef())),
            storeFactory: (callbacks, serverData) =>
            {
                StoreServerData = serverData;
                return MetaModel.DefaultStore(Reference, callbacks);
            },
            time: Time, ping: ping ?? ((_, _) => new TaskCompletionSource<long?>().Task), oneSecond: _ => new TaskCompletionSource().Task, frames: Frames);
        Meta.changed.Subscribe(_ => Changes++);
        // A fresh player's first challenge starts as the models are built; the tests look at what their own steps send.
        Protocol.Calls.Remove("UpdateChallenge");
    }

    public void Dispose()
    {
        // The model goes first, because its preferences are backed by the folder deleted next.
        Meta.Dispose();
        Directory.Delete(Dir, true);
    }
}
