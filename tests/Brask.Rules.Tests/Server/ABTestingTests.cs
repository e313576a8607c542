/*
 * Checks how A/B test values are fetched: without a base address a fixed pair comes back,
 * otherwise an XML file is requested, a variant is picked and its items become the result. The
 * request is a delegate handed to the factory, so each test decides the answer or failure itself
 * and can record the address asked for.
 */
using Brask.Demk.Meta.Protocol;

namespace Brask.Rules.Tests.Server;

public class ABTestingTests
{
    /// <summary>
    /// Picks variant 2 for each player and keeps the names it was offered. Variants are counted
    /// from 1, so with "a" and "b" the answer 2 means "b".
    /// </summary>
    private sealed class Second : IABTestingVariants
    {
        public IReadOnlyList<string>? names;

        public int GetVariantId(string playerId, IReadOnlyList<string> variantNames)
        {
            names = variantNames;
            return 2;
        }
    }

    /// <summary>
    /// Both variants set "k" to different values and only "b" has a referenceId, so the result
    /// shows which one was used.
    /// </summary>
    private const string File = "<Tests><Variant Id=\"a\"><Data><Item Key=\"k\" Value=\"1\"/></Data></Variant>"
                                + "<Variant Id=\"b\"><Data><Item Key=\"k\" Value=\"2\"/><Item Key=\"referenceId\" Value=\"r2\"/></Data></Variant></Tests>";

    [Fact]
    public async Task Without_a_base_url_the_values_are_fixed()
    {
        // The null picker shows that no variant is chosen on this path.
        var values = await new OfflineABTestingStateFactory(null, "", "ABTesting.xml").Fetch("p");
        Assert.Equal(new Dictionary<string, string> { ["replays_cdn"] = "", ["referenceId"] = "internal" }, values);
    }

    [Fact]
    public async Task With_a_base_url_the_players_variant_gives_the_values()
    {
        var variants = new Second();
        string? asked = null;
        var factory = new OfflineABTestingStateFactory(variants, "file:///content/", "ABTesting.xml", url =>
        {
            asked = url;
            return Task.FromResult(File);
        });
        var values = await factory.Fetch("p");
        Assert.Equal("file:///content/ABTesting.xml", asked);
        Assert.Equal(new[] { "a", "b" }, variants.names);
        Assert.Equal(new Dictionary<string, string> { ["k"] = "2", ["referenceId"] = "r2" }, values);
    }

    [Fact]
    public async Task Fetch_and_parse_failures_are_named()
    {
        // The request's own exception is replaced by a TimeoutException, whose message is just the
        // factory's name.
        var unreachable = new OfflineABTestingStateFactory(new Second(), "http://x", "ABTesting.xml", _ => throw new IOException("down"));
        Assert.Equal("OfflineABTestingStateFactory", (await Assert.ThrowsAsync<TimeoutException>(() => unreachable.Fetch("p"))).Message);
        // This text is well-formed XML but has no variant ids, item keys or values, so it fails as
        // a format error and not as a time-out.
        var bare = new OfflineABTestingStateFactory(new Second(), "http://x", "ABTesting.xml",
            _ => Task.FromResult("<T><Variant/><Variant><Data><Item/></Data></Variant></T>"));
        Assert.Equal(new FormatException().Message, (await Assert.ThrowsAsync<FormatException>(() => bare.Fetch("p"))).Message);
    }

    /// <summary>
    /// A slash is added only when the base does not end in one. Nothing is trimmed, so a base
    /// ending in two slashes keeps both.
    /// </summary>
    [Theory]
    [InlineData("http://x", "http://x/ABTesting.xml")]
    [InlineData("http://x/", "http://x/ABTesting.xml")]
    [InlineData("file:///content//", "file:///content//ABTesting.xml")]
    public async Task The_file_is_asked_at_the_base_joined_with_one_slash(string baseUrl, string address)
    {
        string? asked = null;
        var factory = new OfflineABTestingStateFactory(new Second(), baseUrl, "ABTesting.xml", url =>
        {
            asked = url;
            return Task.FromResult(File);
        });
        await factory.Fetch("p");
        Assert.Equal(address, asked);
    }

    [Fact]
    public async Task An_answer_that_is_not_xml_fails_as_xml_not_as_a_time_out()
    {
        // An error page is an answer: it is parsed like any other, and only a request without answer is a time-out.
        var errorPage = new OfflineABTestingStateFactory(new Second(), "http://x", "ABTesting.xml", _ => Task.FromResult("404 Not Found"));
        await Assert.ThrowsAsync<System.Xml.XmlException>(() => errorPage.Fetch("p"));
    }

    [Fact]
    public async Task A_key_given_twice_fails_as_the_maps_add_fails_and_unnamed_variants_are_left_out()
    {
        var variants = new Second();
        var twice = new OfflineABTestingStateFactory(variants, "http://x", "ABTesting.xml", _ => Task.FromResult(
            "<T><Variant Id=\"a\"/><Variant Id=\"b\"><Data><E Key=\"k\" Value=\"1\"/><E Key=\"k\" Value=\"2\"/></Data></Variant><Variant><Data/></Variant></T>"));
        var e = await Assert.ThrowsAsync<ArgumentException>(() => twice.Fetch("p"));
        // The expected text comes from a real duplicate Add, so it includes the key just as the
        // runtime words it.
        Assert.Equal(Assert.Throws<ArgumentException>(() => new Dictionary<string, string> { ["k"] = "1" }.Add("k", "2")).Message, e.Message);
        // The names were recorded although the fetch failed, so the variant is picked before its
        // items are put in the map.
        Assert.Equal(new[] { "a", "b" }, variants.names);
    }
}
