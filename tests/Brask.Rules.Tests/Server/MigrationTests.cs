/*
 * Checks how save texts are brought up to the current layout, by running the migrator on literal
 * JSON and comparing whole strings. The standard chain from OfflineServerSetup is used for the
 * texts, one converter is called directly on a map, and chains with a clash or a loop are built by
 * hand to see what the constructor accepts. Exact string comparison means that field order and
 * number form must survive as well.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Demk.Meta.Protocol.Migration;
using Brask.Rules.Json;

namespace Brask.Rules.Tests.Server;

public class MigrationTests
{
    private readonly IOfflineSaveMigrator _migrator = OfflineServerSetup.CreateMigrator(RulesJson.CreateRoot());

    /// <summary>
    /// 0.1.0 takes two steps, through 0.1.1 to 0.2.0, and loses its quests on the way; 0.1.1 takes
    /// only the second. No converter starts from 0.2.0 or 9.9.9, so those texts come back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("0.1.0", "{\"version\":\"0.2.0\",\"player\":{\"nickName\":\"P\"},\"equipmentInstances\":{1:{\"upgradeLevel\":2}}}")]
    [InlineData("0.1.1", "{\"version\":\"0.2.0\",\"player\":{\"nickName\":\"P\"},\"equipmentInstances\":{1:{\"upgradeLevel\":2}}}")]
    [InlineData("0.2.0", "{\"version\":\"0.2.0\",\"player\":{\"nickName\":\"P\"},\"quests\":{\"featureUnlocked\":true,\"pools\":{}},\"equipmentInstances\":{1:{\"upgradeLevel\":2}}}")]
    [InlineData("9.9.9", "{\"version\":\"9.9.9\",\"player\":{\"nickName\":\"P\"},\"quests\":{\"featureUnlocked\":true,\"pools\":{}},\"equipmentInstances\":{1:{\"upgradeLevel\":2}}}")]
    public void Migration_table(string from, string expected)
    {
        // Apart from the version, the source is the same in each row, so any difference in the
        // result comes from the converters.
        var source = "{\"version\":\"" + from + "\",\"player\":{\"nickName\":\"P\"},\"quests\":{\"featureUnlocked\":true,\"pools\":{}},\"equipmentInstances\":{1:{\"upgradeLevel\":2}}}";
        Assert.Equal(expected, _migrator.Migrate(source));
    }

    [Fact]
    public void A_typed_value_survives_the_untyped_pass()
    {
        var source = "{\"version\":\"0.2.0\",\"x\":{\"@type\":\"ConditionStateCounter\",\"count\":3},\"d\":-62135596800000}";
        Assert.Equal(source, _migrator.Migrate(source));
    }

    /// <summary>
    /// In order: no JSON, no object at the top, no version, a number as version, and a null
    /// version.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"player\":{}}")]
    [InlineData("{\"version\":3}")]
    [InlineData("{\"version\":null}")]
    public void Texts_without_a_text_version_fail(string source)
    {
        var e = Assert.Throws<OfflineSaveException>(() => _migrator.Migrate(source));
        Assert.Equal("Read or migration failed", e.Message);
    }

    [Fact]
    public void A_converter_only_touches_its_own_version()
    {
        // The map is at 0.1.0 while the converter starts from 0.1.1, so Process must leave it
        // before removing quests or raising the version.
        var map = new Dictionary<string, object?> { ["version"] = "0.1.0", ["quests"] = 1 };
        new OfflineSaveConverter_0_1_1_To_0_2_0().Process(map);
        Assert.Equal("0.1.0", map["version"]);
        Assert.True(map.ContainsKey("quests"));
    }

    // Two converters from one version fail as the map's insertion does; the chain's shape is not checked.
    [Theory]
    [InlineData("a shared start", true)]
    [InlineData("a loop", false)]
    public void Building_the_chain_fails_only_for_a_shared_start(string chain, bool fails)
    {
        // The loop has two different starts, "a" and "b", so both insert; the other pair shares
        // the start 0.1.0 and the second insertion throws.
        IOfflineSaveConverter[] converters = chain == "a loop"
            ? [new Step("a", "b"), new Step("b", "a")]
            : [new OfflineSaveConverter_0_1_0_0_1_1(), new OfflineSaveConverter_0_1_0_0_1_1()];
        var e = Record.Exception(() => new OfflineSaveMigrator(RulesJson.CreateRoot(), converters));
        if (fails) Assert.Equal("An item with the same key has already been added. Key: 0.1.0", Assert.IsType<ArgumentException>(e).Message);
        else Assert.Null(e);
    }

    /// <summary>
    /// A converter with freely chosen end points that changes no data, for testing only how a chain
    /// is built.
    /// </summary>
    private sealed class Step : AbstractOfflineSaveConverter
    {
        private readonly string _from, _to;

        public Step(string from, string to) => (_from, _to) = (from, to);

        public override string FromVersion() => _from;
        public override string ToVersion() => _to;
        protected override void ProcessInternal(IDictionary<string, object?> rawGameState) { }
    }
}
