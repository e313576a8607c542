/*
 * Checks how GameConfig is assembled from reference records plus JSON assets, and that bad input
 * stops it with a specific exception. The tests build records with BattleRecords, alter or filter
 * them, and hand them to the GameConfig constructor together with a ResourceAssetProvider.
 * ConfigAssetLoader and the layer masks are exercised directly, without a configuration.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Game.Battle.Loop;
using Platform.Engine;
using Portable.Reference;

namespace Brask.Game.Tests.Battle;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GameConfigTests : IDisposable
{
    private readonly BattleWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_configuration_copies_the_battle_record_the_global_heartbeat_and_loads_its_four_assets()
    {
        var records = new BattleRecords();
        // 6.5 is set here so the assertion proves a copy from the record and not a default.
        records.Main.speedForward = 6.5f;
        var config = new GameConfig(records.Build(), new ResourceAssetProvider());
        Assert.Equal(6.5f, config.speedForward);
        Assert.Equal(7, config.characterLocationHeartbeatInterval);
        Assert.Equal((20f, 1000f, 0.1f), (config.minStickDispersion, config.maxStickDispersion, config.hitIndicatorDuraction));
        Assert.NotNull(config.curveConfig?.grenadeDistanceDamage);
        Assert.NotEmpty(config.jumpConfig!.jumpTypes);
        Assert.Equal("Dash", config.soundConfig!.dashSFX);
        Assert.Equal("Explosion", config.cameraShakeConfig!.shakes[0].id);
    }

    [Fact]
    public void A_missing_battle_record_or_global_configuration_fails()
    {
        var records = new BattleRecords();
        // The two filters remove one record type at a time, so each failure is tied to its own
        // lookup: KeyNotFoundException for the battle record, InvalidOperationException for the
        // global one.
        Assert.Throws<KeyNotFoundException>(() => new GameConfig(new RecordReference(records.Records.Where(r => r is not GameplayCommonRef), "x"),
            new ResourceAssetProvider()));
        var noGlobal = Assert.Throws<InvalidOperationException>(() => new GameConfig(new RecordReference(records.Records.Where(r => r is not GameConfigRef), "x"),
            new ResourceAssetProvider()));
        // The lookup's own failure: the first of no records.
        Assert.Equal(Assert.Throws<InvalidOperationException>(() => Array.Empty<GameConfigRef>().First()).Message, noGlobal.Message);
    }

    [Fact]
    public void Configuration_assets_are_strict_json_and_a_wrong_field_names_the_file()
    {
        // The key differs from the known field dashSFX only in letter case, so this also pins
        // case-sensitive matching.
        var error = Assert.Throws<InvalidDataException>(() => ConfigAssetLoader.Parse("SoundConfig", "SoundConfig.json", "{ \"dashSfx\": \"x\" }"));
        Assert.StartsWith("SoundConfig.json:", error.Message);
        Assert.Throws<InvalidDataException>(() => ConfigAssetLoader.Parse("SoundConfig", "SoundConfig.json", "{ // no comments\n }"));
        Assert.Throws<InvalidDataException>(() => ConfigAssetLoader.Parse("Unknown", "Unknown.json", "{}"));
    }

    [Fact]
    public void Layer_masks_combine_the_named_layers()
    {
        // Shift binds tighter than |, so this is 262144 + 65536 = 327680.
        Assert.Equal(1 << 18 | 1 << 16, LayerConsts.MoveMask);
        // The two shooting masks differ on purpose in this check: one shares at least one layer
        // with the body parts, the other shares none.
        Assert.NotEqual(0, LayerConsts.WeaponShootMask & LayerConsts.BodyPartsMask);
        Assert.Equal(0, LayerConsts.ShootMask & LayerConsts.BodyPartsMask);
        Assert.Equal(Layers.NameToLayer("Player"), LayerConsts.PlayerLayer);
    }
}
