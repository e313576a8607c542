/*
 * Drives the analytics sender, the content address, the event log, sound fades and the analytics
 * parameters through edge cases. Nothing waits on real time or a network: subjects stand for
 * frames and focus changes, a message handler answers the posts, and movable clocks or rig steps
 * pass the time. The tests therefore depend on the order in which they push a frame, move a clock
 * and read a result.
 */
using System.Net;
using Brask.Game.Services;
using Brask.Game.Services.Analytics;
using EquipmentDescriptor = Brask.Rules.Equipment.EquipmentDescriptor;
using Brask.Game.Services.Sound;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Tests.Services.Sound;
using Brask.Reference.Json;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Services;

/// <summary>Services at their edges: failing requests, broken folders, fades, focus.</summary>
// The fade runs in a world of its own, made the current one, over the sound statics.
[Collection(EngineCollection.Name)]
public sealed class ServiceEdgeTests
{
    /// <summary>
    /// Takes the network's place under the sender: each request goes to the given function, whose
    /// task may succeed, fail or stay open.
    /// </summary>
    private sealed class Answering(Func<HttpRequestMessage, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        /// <summary>
        /// Counted before the answer is made, so failed and unfinished requests count too.
        /// </summary>
        public int Posts;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Posts++;
            return answer(request);
        }
    }

    /// <summary>
    /// The number is how many entries remain queued after the second frame.
    /// </summary>
    public static TheoryData<string, int> Outcomes => new()
    {
        // A connection error is posted again; every other end drops the entry.
        { "connection", 1 },
        { "status 500", 0 },
        { "time-out", 0 },
        { "other failure", 0 },
        { "success", 0 },
    };

    /// <summary>
    /// DispatchProxy.Create derives a class from this one at run time, so it must stay unsealed and
    /// keep a parameterless constructor.
    /// </summary>
    public class TrackedKit : System.Reflection.DispatchProxy
    {
        public readonly List<string> Tracked = new();

        protected override object? Invoke(System.Reflection.MethodInfo? targetMethod, object?[]? args)
        {
            // Only the custom event's name, its first argument, is recorded; calls to other kit
            // methods pass without a trace.
            if (targetMethod?.Name == nameof(Brask.Game.Services.Kits.IPalvoKit.TrackCustomEvent)) Tracked.Add((string)args![0]!);
            return null;
        }
    }

    [Theory]
    [InlineData("http://localhost:9/events")]
    [InlineData("")]
    public void Setting_the_target_tracks_the_kits_custom_event(string url)
    {
        var kit = System.Reflection.DispatchProxy.Create<Brask.Game.Services.Kits.IPalvoKit, TrackedKit>();
        using var sender = new AnalyticsJsonSender(JsonConfigurations.Root(new JsonTypeRegistry()), new Subject<Unit>(), new Answering(_ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK))), kit);
        sender.SetTargetUrl(url);
        // The generated proxy is itself a TrackedKit, so the object handed to the sender also
        // holds the list. The comparison demands one event exactly, for an empty address as well.
        Assert.Equal(["asdf"], ((TrackedKit)(object)kit).Tracked);
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_queue_retries_only_connection_errors_and_drops_a_request_that_ends_any_other_way(string outcome, int left)
    {
        var first = true;
        var handler = new Answering(_ =>
        {
            // From the second request on, the task never completes. A retry thus stays in flight,
            // and the last frame can show that nothing is posted on top of it.
            if (!first) return new TaskCompletionSource<HttpResponseMessage>().Task;
            first = false;
            return outcome switch
            {
                "connection" => Task.FromException<HttpResponseMessage>(new HttpRequestException("refused")),
                "status 500" => Task.FromResult(new HttpResponseMessage(HttpStatusCode.InternalServerError)),
                "time-out" => Task.FromException<HttpResponseMessage>(new TaskCanceledException("timed out")),
                "other failure" => Task.FromException<HttpResponseMessage>(new InvalidOperationException("broken")),
                _ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)),
            };
        });
        var frames = new Subject<Unit>();
        using var sender = new AnalyticsJsonSender(JsonConfigurations.Root(new JsonTypeRegistry()), frames, handler);
        sender.SetTargetUrl("http://localhost:9/events");
        sender.SetUseQueue(true);
        sender.SetEnabled(true);
        sender.SendEventInfo(new Dictionary<string, object?> { ["a"] = 1 });
        // The first frame posts the entry; its outcome shows in the queue only after the second
        // frame.
        frames.OnNext(Unit.Default);
        Assert.Equal(1, handler.Posts);
        frames.OnNext(Unit.Default);
        Assert.Equal(left, sender.queueLength);
        // With a connection error the entry stays and is posted again, 1 + 1 = 2 requests. With
        // the other outcomes the queue is empty and the count stays at 1 + 0 = 1.
        Assert.Equal(1 + left, handler.Posts);
        // Later frames neither fail nor post again while the retry is in flight.
        frames.OnNext(Unit.Default);
        Assert.Equal(1 + left, handler.Posts);
    }

    /// <summary>
    /// An absolute address ignores the base, and an empty base leaves the address as it is.
    /// Otherwise the two are joined with a slash added where the base lacks one: a base ending in
    /// "game" and "bundles/" give "game/bundles/". Standard URI resolution would replace "game"
    /// instead, so it is no substitute here.
    /// </summary>
    [Theory]
    [InlineData("./", "file:///opt/brask/LocalContent/", "file:///opt/brask/LocalContent/")]
    [InlineData("./", "file:///opt/brask/LocalContent", "file:///opt/brask/LocalContent/")]
    [InlineData("bundles/", "https://cdn.example.invalid/game", "https://cdn.example.invalid/game/bundles/")]
    [InlineData("https://cdn.example.invalid/b/", "file:///opt/brask/LocalContent/", "https://cdn.example.invalid/b/")]
    [InlineData("file:///old/place/", "file:///opt/brask/LocalContent/", "file:///old/place/")]
    [InlineData("./", "", "./")]
    [InlineData("https://cdn.example.invalid/b/", "", "https://cdn.example.invalid/b/")]
    public void A_relative_bundles_address_is_read_against_the_content_base_and_otherwise_passed_on(string bundles, string contentBase, string expected) =>
        Assert.Equal(expected, Brask.Game.Services.Content.AssetDownloadProvider.ResolveBundlesBaseUrl(bundles, contentBase));

    [Fact]
    public void An_event_log_in_a_folder_that_cannot_be_made_is_reported_once_and_drops_its_events()
    {
        var dir = Directory.CreateTempSubdirectory("brask-csv-").FullName;
        try
        {
            // The cache folder's place is taken by a file.
            var blocker = Path.Combine(dir, "cache");
            File.WriteAllText(blocker, "");
            var reports = new List<string>();
            var log = ServicesStartup.CreateEventLog(Path.Combine(blocker, CSVAnalyticsLogger.FileName), JsonConfigurations.Root(new JsonTypeRegistry()), reports.Add);
            log.LogEvent("session_start", new Dictionary<string, object?> { ["st1"] = "" });
            Assert.False(log.IsEnabled());
            // Assert.Single returns the sole element, so this checks the count and the text
            // together. It comes after LogEvent, so a second report from the dropped event would
            // fail it.
            Assert.Contains(CSVAnalyticsLogger.FileName, Assert.Single(reports));
            Assert.Equal("", File.ReadAllText(blocker));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_fade_moves_by_the_time_left_after_each_frame_and_a_zero_fade_ends_on_the_next_frame()
    {
        using var rig = new SoundRig();
        rig.Step();
        var fade = new FadeValue(0f);
        var seen = new List<float>();
        // The callback collects each value the fade passes through: a third, then half of the
        // remaining two thirds added to it, then the end value.
        fade.Fade(1f, 0.2f, seen.Add);
        // One frame more than the fade's four: the time left may end a hair above zero on the fourth.
        rig.Step(5);
        // Frame by frame: a third of the way over the two tenths left, half of the rest over the tenth left, the rest.
        Assert.Equal([1f / 3, 2f / 3, 1f], seen, new FloatNear());
        Assert.False(fade.isFading);

        seen.Clear();
        fade.Fade(0f, 0f, seen.Add);
        // Even a fade of no length must not call back from within Fade; its end value arrives with
        // the next step.
        Assert.Empty(seen);
        rig.Step();
        Assert.Equal([0f], seen);
    }

    /// <summary>
    /// Compares fade values with a tolerance of a thousandth, since float steps do not land exactly
    /// on thirds.
    /// </summary>
    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        /// <summary>
        /// Values that count as equal must share a hash code, and nearly equal floats would hash
        /// apart, so one constant serves them all.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }

    [Fact]
    public void The_analytics_parameters_read_the_game_id_from_the_environment_and_the_session_from_the_given_clock()
    {
        using var rig = new MetaRig();
        using var settings = new Brask.Game.Ui.Shell.PersistentSettings(new Brask.Game.Ui.Shell.CorePersistentSettings(rig.Store), new GameConfigRef(), rig.Store);
        // This clock runs 90.7 seconds ahead of the rig's. The expected 90 shows that the given
        // clock is read and that the fraction is cut off, not rounded to 91.
        var clock = new MovableClock { utcTime = rig.Clock.utcTime + TimeSpan.FromSeconds(90.7) };
        rig.State.lastSessionStartTime = rig.Clock.utcTime;
        using var parameters = new GameAnalyticsParams(rig.Rules, new Brask.Game.Meta.Startup.EnvironmentState { gameId = "game-7" }, settings, [],
            GameConfigRef.Single(MetaRig.Reference), rig.State, clock, "internal");
        Assert.Equal("game-7", parameters.gameId);
        Assert.Equal(90, parameters.sessionDuration);
        Assert.Equal("internal", parameters.testGroup);
    }

    [Fact]
    public void Losing_the_focus_stops_the_play_time_and_getting_it_back_starts_it_again()
    {
        using var rig = new MetaRig();
        var focus = new Subject<bool>();
        using var settings = new Brask.Game.Ui.Shell.PersistentSettings(new Brask.Game.Ui.Shell.CorePersistentSettings(rig.Store), new GameConfigRef { isAimAssistanceEnabledByDefault = true }, rig.Store);
        using var parameters = new GameAnalyticsParams(rig.Rules, new Brask.Game.Meta.Startup.EnvironmentState(), settings, [],
            GameConfigRef.Single(MetaRig.Reference), rig.State, rig.Clock, "ref", focus: focus);
        rig.State.lastSessionStartTime = rig.Clock.utcTime;
        rig.State.totalTimeInGame = 0;
        rig.Clock.utcTime += TimeSpan.FromMinutes(10);
        focus.OnNext(false);
        // Losing the focus writes the ten minutes played, 600 seconds, into the state.
        Assert.Equal(600, rig.State.totalTimeInGame);
        rig.Clock.utcTime += TimeSpan.FromMinutes(5);
        focus.OnNext(true);
        rig.Clock.utcTime += TimeSpan.FromMinutes(1);
        // The five minutes without focus do not count.
        Assert.Equal(660, parameters.totalTimeInGame);
        // After disposal a loss of focus must no longer reach the state, or the running minute
        // would raise it to 660. The using declaration disposes a second time at the end, so
        // Dispose has to allow repeated calls.
        parameters.Dispose();
        focus.OnNext(false);
        Assert.Equal(600, rig.State.totalTimeInGame);
    }

    [Fact]
    public void Talent_progress_reads_the_purchased_talents_each_time_it_is_walked()
    {
        using var rig = new MetaRig();
        using var settings = new Brask.Game.Ui.Shell.PersistentSettings(new Brask.Game.Ui.Shell.CorePersistentSettings(rig.Store), new GameConfigRef(), rig.Store);
        using var parameters = new GameAnalyticsParams(rig.Rules, new Brask.Game.Meta.Startup.EnvironmentState(), settings, [],
            GameConfigRef.Single(MetaRig.Reference), rig.State, rig.Clock, "ref");
        var purchased = rig.State.metaProgression.purchasedTalents;
        purchased.Clear();
        var talents = rig.Rules.metaProgressionRules.GetTalents();
        // The talent highest in sorting order is picked for each kind, as progress is expected to
        // equal the order of the purchased one. The rules must hold at least one normal talent; a
        // premium one may be absent, which skips the last check.
        var normal = talents.Where(t => !t.isPremium).MaxBy(t => t.sortingOrder)!;
        var premium = talents.Where(t => t.isPremium).MaxBy(t => t.sortingOrder);

        Assert.Equal(Progress(0, 0), parameters.GetTalentsProgress());
        // Fetched before the purchase but walked after it: the result has to be lazy, as a list
        // built at the call would still show 0.
        var asked = parameters.GetTalentsProgress();
        purchased.Add(normal.id);
        Assert.Equal(Progress(0, normal.sortingOrder), asked);
        if (premium is null) return;
        purchased.Add(premium.id);
        Assert.Equal(Progress(premium.sortingOrder, normal.sortingOrder), parameters.GetTalentsProgress());

        // Sequences are compared in order, so the legendary entry has to come first.
        static KeyValuePair<string, int>[] Progress(int legendary, int normal) => [new("legendary", legendary), new("normal", normal)];
    }
}
