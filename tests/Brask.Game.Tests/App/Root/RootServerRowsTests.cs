using Brask.Demk.Meta.Protocol;
using Brask.Demk.Meta.Protocol.Migration;
using Brask.Game.App.Root;
using Brask.Game.Meta.Startup;
using Brask.Game.Tests.App.Fakes;
using Ostra.DI;

namespace Brask.Game.Tests.App.Root;

/// <summary>The server choice of the embedded settings decides which keyed rows the root scope holds.</summary>
public sealed class RootServerRowsTests
{
    private static IConfigurableScope Root(ServerProtocolType server)
    {
        var container = new Ostra.DI.Container();
        RootRegistrator.RegisterRoot(container.Scope("rootScope"), new RuntimeGameProperties { serverProtocolType = server }, new FakeRootHost());
        return container.OpenScope("rootScope");
    }

    public static TheoryData<ServerProtocolType, Type, string, object?> Rows => new()
    {
        { ServerProtocolType.Offline, typeof(float), "offlineResponseTime", 1f },
        { ServerProtocolType.Offline, typeof(PlayRulesFactory), "offlinePlayRulesFactory", null },
        { ServerProtocolType.Offline, typeof(OfflineGameStateFactory), "", null },
        { ServerProtocolType.Offline, typeof(IOfflineSaveMigrator), "", null },
        { ServerProtocolType.Offline, typeof(IStoredVariantIndexProvider), "", null },
        { ServerProtocolType.Quolm, typeof(TimeSpan), "newTransport-authenticate-requestTimeout", TimeSpan.FromSeconds(10) },
        { ServerProtocolType.Quolm, typeof(TimeSpan), "newTransport-requestTimeout", TimeSpan.FromSeconds(10) },
        { ServerProtocolType.Quolm, typeof(TimeSpan), "newTransport-pauseBeforeRetry", TimeSpan.FromSeconds(5) },
        { ServerProtocolType.Quolm, typeof(TimeSpan), "newTransport-pauseBeforeRetry-notifier", TimeSpan.FromSeconds(5) },
        { ServerProtocolType.Quolm, typeof(TimeSpan), "newTransport-delayBetweenPing-notifier", TimeSpan.FromSeconds(5) },
        { ServerProtocolType.Quolm, typeof(int), "newTransport-requestAttempts", 3 },
        { ServerProtocolType.Quolm, typeof(int), "timeIntervalHeartBeatSeconds", 270 },
        { ServerProtocolType.Quolm, typeof(Brask.NewTransport.IHttpAgent), "", null },
        { ServerProtocolType.Quolm, typeof(Brask.Game.Services.Kits.IDevice), "", null },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_server_registers_its_own_rows_only(ServerProtocolType server, Type type, string key, object? value)
    {
        object keyObject = key.Length == 0 ? ObjectHolder.nullObject : key;
        Assert.True(Root(server).TryResolveDynamic(type, keyObject, out var found), $"{type.Name} \"{key}\" with {server}");
        Assert.NotNull(found);
        if (value != null) Assert.Equal(value, found);
        var other = server == ServerProtocolType.Quolm ? ServerProtocolType.Offline : ServerProtocolType.Quolm;
        Assert.False(Root(other).TryResolveDynamic(type, keyObject, out _), $"{type.Name} \"{key}\" with {other}");
    }

    [Fact]
    public void The_stored_variant_index_is_the_variant_choosers_own_and_reads_zero()
    {
        var root = Root(ServerProtocolType.Offline);
        var provider = root.Resolve<IStoredVariantIndexProvider>();
        Assert.Same(root.Resolve<IABTestingVariants>(), provider);
        provider.variantIndex = 4;
        Assert.Equal(0, provider.variantIndex);
    }
}
