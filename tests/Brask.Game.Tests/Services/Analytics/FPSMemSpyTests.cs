/*
 * Covers how FPSMemSpy builds its two addresses from a host name, and its life cycle from Start
 * through Collect to Stop. A recording store captures the records, which show when queued events
 * are delivered. Sending or stopping while not started, and starting twice, must throw.
 */
using Brask.Game.Services.Analytics;

namespace Brask.Game.Tests.Services.Analytics;

public sealed class FPSMemSpyTests
{
    private sealed class Recording : StoreAbstract
    {
        public readonly List<Dictionary<string, string>> Records = new();

        /// <summary>
        /// Copies the record, so later changes to the dictionary by the spy cannot alter what was
        /// captured.
        /// </summary>
        public override void Store(Dictionary<string, string> record) => Records.Add(new(record));
    }

    [Theory]
    [InlineData("localhost", "https://localhost/store/0_5_0/store.php", "https://localhost/getMacAddress.php")]
    [InlineData("probe.example", "https://probe.example/store/0_5_0/store.php", "https://probe.example/getMacAddress.php")]
    public void The_endpoints_are_the_hosts_collection_and_hardware_address_paths(string host, string store, string address)
    {
        // The host is static, so it is put back afterwards even when an assertion fails.
        var saved = FPSMemSpy.host;
        try
        {
            FPSMemSpy.host = host;
            Assert.Equal(store, FPSMemSpy.StoreEndpoint.AbsoluteUri);
            Assert.Equal(address, FPSMemSpy.HardwareAddressEndpoint.AbsoluteUri);
        }
        finally
        {
            FPSMemSpy.host = saved;
        }
    }

    [Fact]
    public void Records_carry_the_events_once_and_the_constant_figures()
    {
        var store = new Recording();
        var spy = new FPSMemSpy(null, null, [store]);
        Assert.Equal("FPSMemSpy is not started", Assert.Throws<InvalidOperationException>(() => spy.SendEventString("e", "", "", "", "v")).Message);
        spy.Start(() => "Meta", "id", "1.0", "tag");
        Assert.Equal("FPSMemSpy is already started", Assert.Throws<InvalidOperationException>(() => spy.Start(() => "Meta", "id", "1.0", "tag")).Message);
        spy.SendEventString("e", "a", "b", "c", "v");
        spy.Collect();
        spy.Collect();
        spy.Stop();
        Assert.Equal("FPSMemSpy is not started", Assert.Throws<InvalidOperationException>(spy.Stop).Message);
        Assert.Equal(3, store.Records.Count);
        // One of the three records carries the event: a Collect that delivers it also clears it,
        // so the next has no EventsData key at all.
        Assert.Equal([false, true, false], store.Records.Select(r => r.ContainsKey("EventsData")));
        Assert.All(store.Records, r => Assert.Equal(("0", "0", "0"), (r["fps"], r["mem"], r["profilerData"])));
        Assert.Contains("<name>e</name>", store.Records[1]["EventsData"]);
    }
}
