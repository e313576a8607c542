/*
 * Checks what MetaRegistrator puts into the meta scope and how the registered services are wired
 * together. Registrations run against a real container, through a recorder where the rows
 * themselves matter, and services are then resolved from an opened scope. Before resolving, a test
 * supplies through SetContext the services that the run needs. Two tests read private fields by
 * reflection to compare instances.
 */
using Brask.Game.Meta.Startup;
using Brask.Game.Services.Analytics;
using Ostra.DI;

namespace Brask.Game.Tests.Meta;

/// <summary>Which analytics the meta scope registers, by the platform the game runs on.</summary>
public sealed class AnalyticsRegistrationTests
{
    /// <summary>Passes every registration on to a real configuration and keeps its type and key.</summary>
    internal sealed class Recorded(IScopeConfiguration inner) : IScopeConfiguration
    {
        public readonly List<(Type Type, object? Key)> Rows = new();

        /// <summary>
        /// Notes the row and returns the inner configuration's result, so chained calls act on the
        /// real registration.
        /// </summary>
        public IRegistrationFluid RegisterDynamic(Type type, Func<IScope, object?> factory)
        {
            Rows.Add((type, null));
            return inner.RegisterDynamic(type, factory);
        }

        public IRegistrationFluid RegisterDynamic(Type type, object key, Func<IScope, object?> factory)
        {
            Rows.Add((type, key));
            return inner.RegisterDynamic(type, key, factory);
        }

        /// <summary>
        /// Without a key this looks for ObjectHolder.nullObject, not for null, so it matches rows
        /// that came through the keyed overload with that object as key.
        /// </summary>
        public bool Has<T>(object? key = null) => Rows.Contains((typeof(T), key ?? ObjectHolder.nullObject));
    }

    [Theory]
    // platform, in the editor (a development build), whether analytics are reported
    [InlineData("android", false, true)]
    [InlineData("ios", false, true)]
    [InlineData("win", true, true)]
    [InlineData("", true, true)]
    [InlineData("win", false, false)]
    [InlineData("mac", false, false)]
    [InlineData("", false, false)]
    public void The_app_analytics_sink_is_registered_only_on_phones_and_in_the_editor(string platform, bool editor, bool reported)
    {
        // The platform alone decides outside the editor, while in the editor even an empty
        // platform reports: "win" gives true with editor set and false without it.
        Assert.Equal(reported, MetaRegistrator.ReportsAnalytics(platform, editor));
        var container = new Container();
        var meta = new Recorded(container.Scope("meta"));

        MetaRegistrator.RegisterMeta(meta, reported);

        Assert.Equal(reported, meta.Has<IAnalytics>("FirebaseAnalytics"));
        // Exactly one row in both modes, so the real analytics and the dummy are never registered
        // side by side.
        Assert.Single(meta.Rows, r => r.Type == typeof(IGameAnalytics));
        // Everywhere: the play-time milestones, and through them every run's start, need the parameters.
        Assert.True(meta.Has<IGameAnalyticsParams>());
        // Resolving the reporting analytics needs further context services, so this test goes on
        // to resolve just the dummy case.
        if (reported) return;
        using var scope = container.OpenScope("meta");
        Assert.IsType<GameAnalyticsDummy>(scope.Resolve<IGameAnalytics>());
        Assert.False(scope.TryResolve<IAnalytics>("FirebaseAnalytics", out _));
    }

    public static TheoryData<bool> SocialNetworkServices => new() { true, false };

    /// <summary>The analytics adapt the scope's own social-network service; one that is no such adapter fails them.</summary>
    [Theory]
    [MemberData(nameof(SocialNetworkServices))]
    public void The_analytics_report_through_the_scopes_social_network_service(bool adapter)
    {
        using var world = new Platform.Engine.World();
        var container = new Container();
        MetaRegistrator.RegisterMeta(container.Scope("meta"), true);
        using var scope = container.OpenScope("meta");
        var kits = new Brask.Game.Tests.App.Fakes.FakeKits(new List<string>());
        // Both objects are IFacebook, but just the mock is the adapter that the analytics cast to;
        // the plain kits lead to the cast failure.
        Brask.Game.Services.Kits.IFacebook fb = adapter ? new Brask.Game.Services.Kits.SocialSdkWrapper_Mock() : kits;
        scope.SetContext<Brask.Reference.IReference>(Brask.Game.Tests.Meta.Model.MetaRig.Reference);
        scope.SetContext<Brask.Game.Services.Kits.IPalvo>(kits);
        scope.SetContext<Brask.Game.Services.Kits.ISharedAnalytics>(new Brask.Game.Tests.Services.Analytics.RecordingSink());
        // The type is inferred from the variable, which is declared as IFacebook, so both cases
        // are supplied under the same interface.
        scope.SetContext(fb);
        scope.SetContext<Brask.Demk.Meta.Protocol.IServerProtocol>(new Brask.Game.Tests.Meta.Model.RecordingProtocol());
        scope.SetContext<Brask.Game.App.Root.IRootHost>(new Brask.Game.Tests.App.Fakes.FakeRootHost());
        scope.SetContext(new Brask.Game.Graphics.Quality.QualitySettings<Brask.Game.Graphics.Quality.HuxorQualityPreset>.Configuration());

        if (!adapter)
        {
            // The container may wrap the cast failure, so this descends until it is found or no
            // inner exception is left, and the assertion then judges the last one reached.
            var e = Assert.ThrowsAny<Exception>(() => scope.Resolve<IGameAnalytics>());
            while (e is not InvalidCastException && e.InnerException is not null) e = e.InnerException;
            Assert.IsType<InvalidCastException>(e);
            return;
        }
        var analytics = Assert.IsType<GameAnalytics>(scope.Resolve<IGameAnalytics>());
        // The private field is found by its name, so renaming _socialSdk breaks this test without
        // any compile error.
        Assert.Same(fb, typeof(GameAnalytics).GetField("_socialSdk", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(analytics));
    }

    [Fact]
    public void The_saved_run_is_written_with_the_scopes_own_codec()
    {
        var container = new Container();
        MetaRegistrator.RegisterMeta(container.Scope("meta"), false);
        using var scope = container.OpenScope("meta");
        scope.SetContext<Brask.Reference.IReference>(new EmptyReference());
        var save = Assert.IsType<Common.GameplaySave>(scope.Resolve<Common.IGameplaySave>());
        // Read by field name as well. Comparing instances, not types, shows that the save shares
        // the codec the scope resolves.
        var codec = typeof(Common.GameplaySave).GetField("json", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(save);
        Assert.Same(scope.Resolve<Brask.Reference.Json.IJSON>(), codec);
    }

    [Fact]
    public void The_meta_entrys_app_start_is_a_social_network_app_event_without_value_or_parameters()
    {
        var log = new List<string>();
        // AppEvents returns a delegate, which is invoked at once with the event name. The two
        // dashes in the expected line stand for the absent value and parameters.
        MetaRegistrator.AppEvents(new Brask.Game.Tests.App.Fakes.FakeKits(log))("app_start");
        Assert.Equal(["IFacebook.LogAppEvent app_start - -"], log);
    }
}
