/*
 * Checks that battle events and entities turn into the right objects in the scene: lightning bolts
 * and hit effects, damage zones with their looping sound, and the material of the player's weapon
 * effects. The constructor gives the effect templates to the engine resources and to an asset
 * provider, then places a pool over that provider in the service locator, where systems run in the
 * room find it. The chain and zone tests build entities, execute one system inside `_room.Run` and
 * inspect the scene or the recorded sounds. The player effect tests bypass the systems: they start
 * an asynchronous creation, step the world and then await the result.
 */
using System.Numerics;
using Brask.Game.Battle.Damage;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Views.Systems;
using Brask.Game.Graphics;
using Brask.Game.Tests.Battle.Modifiers;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Rendering;
using Portable.Reference.Modifiers;

namespace Brask.Game.Tests.Battle.Views;

/// <summary>
/// Tests of one xUnit collection do not run in parallel. That matters here because the time scale,
/// the log event and the scene searches are static and would mix with those of another test.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class EffectSystemsTests : IDisposable
{
    private readonly ModifierRoom _room = new();
    private readonly FXFactoryPoolTests.Templates _assets = new();
    /// <summary>
    /// Filled by the static log event; the player effect test reads the messages back from it.
    /// </summary>
    private readonly List<LogEntry> _log = new();

    public EffectSystemsTests()
    {
        // Static, so a scale left by an earlier test would otherwise carry over into this one.
        Time.TimeScale = 1f;
        EffectTemplates.Register(_room.World.Resources);
        // The key has to equal the path the pool formats from "VFXs/{0}", or the provider returns
        // null for that effect. Registration comes first because the templates are then loaded
        // through `Resources`.
        foreach (var id in EffectTemplates.EffectIds) _assets.Add(EffectTemplates.VfxFolder + id, Resources.Load<SceneObject>(EffectTemplates.VfxFolder + id)!);
        _room.Unique.serviceLocator.vfxFactoryPool = new FXFactoryPool("VFXs/{0}", "FXRoot", _assets, null);
        EngineLog.Logged += _log.Add;
    }

    public void Dispose()
    {
        // Removal works although `_log.Add` makes a new delegate here: delegates compare by target
        // and method. Without it the static event would keep this instance alive and go on filling
        // its list.
        EngineLog.Logged -= _log.Add;
        _room.Dispose();
    }

    /// <summary>
    /// Places a character on the x axis, so the distance between two of them is the difference of
    /// their arguments.
    /// </summary>
    private GameEntity At(float x)
    {
        var c = _room.Character(active: false);
        var body = new SceneObject("c" + x);
        body.Transform.Position = new Vector3(x, 0, 0);
        c.AddTransform(body.Transform);
        return c;
    }

    /// <summary>
    /// Characters at 0, 5 and 10 form two links of length 5, hence two bolts whose holders are
    /// scaled to 5 along x. A single hit effect object remains at the end, attached to the last
    /// character.
    /// </summary>
    [Fact]
    public void A_chain_draws_one_bolt_per_link_a_hit_effect_on_each_target_and_one_sound_at_the_first_link()
    {
        var chain = new[] { At(0f), At(5f), At(10f) };
        _room.Run(() =>
        {
            var e = _room.Contexts.events.CreateEntity();
            e.AddChainLightingHitEvent(chain.Select(c => c.character.id).ToList(), HitEffectType.None,
                new List<string> { EffectTemplates.LightningBoltId, EffectTemplates.LightningHitId }, "sfx_zap");
            new ChainLightningVFXSystem(_room.Super).Execute();
        });
        var bolts = SceneObject.FindAll<LightningHandler>();
        Assert.Equal(2, bolts.Length);
        Assert.Equal(new[] { 5f, 5f }, bolts.Select(b => MathF.Round(b.holder!.LocalScale.X, 3)).OrderBy(x => x));
        var hits = SceneObject.FindAll<FXHandler>().Where(h => h.SceneObject.Name.StartsWith(EffectTemplates.LightningHitId)).ToArray();
        Assert.Single(hits);
        Assert.Same(chain[2].transform.transform, hits[0].Transform.Parent);
        var sound = Assert.Single(_room.Contexts.events.GetEntities(), e => e.hasSfxEvent);
        // The expected position is where the first character stands, not the middle or the end of
        // the chain.
        Assert.Equal(("sfx_zap", Vector3.Zero), (sound.sfxEvent.clipName, sound.sfxEvent.position));
    }

    /// <summary>
    /// One character forms no pair, so there is no link to draw, and the sound named in the event
    /// must be dropped as well.
    /// </summary>
    [Fact]
    public void A_chain_of_one_character_draws_nothing_and_plays_no_sound()
    {
        var one = At(0f);
        _room.Run(() =>
        {
            _room.Contexts.events.CreateEntity().AddChainLightingHitEvent(new List<uint> { one.character.id }, HitEffectType.None,
                new List<string> { EffectTemplates.LightningBoltId }, "sfx_zap");
            new ChainLightningVFXSystem(_room.Super).Execute();
        });
        Assert.Empty(SceneObject.FindAll<LightningHandler>());
        Assert.DoesNotContain(_room.Contexts.events.GetEntities(), e => e.hasSfxEvent);
    }

    /// <summary>
    /// Walks one zone through pause, resume and destruction of its effect; the steps share state
    /// and depend on their order.
    /// </summary>
    [Fact]
    public void A_zone_entity_goes_with_its_effect_and_the_zone_sound_stops_once_while_paused()
    {
        var sounds = new RecordingSounds(makesInstances: true);
        var fx = DamageZoneFX.Create(Vector3.Zero, 2f, 30f, DamageZoneFX.Type.Napalm, sounds, "sfx_fire")!;
        var e = _room.Contexts.game.CreateEntity();
        e.AddDamageZoneFX(fx, false);
        var system = new HandleDamageZoneSystem(_room.Super);
        _room.Unique.isPaused = true;
        _room.Run(system.Execute);
        _room.Run(system.Execute);
        var sound = sounds.Instances[0];
        // Two paused executions must add up to one stop. `isSfxPaused` starts false and is true
        // afterwards, and resuming plays the same sound instance a second time and clears the
        // flag.
        Assert.Equal((1, 1), (sound.Plays, sound.Stops));
        Assert.True(e.damageZoneFX.isSfxPaused);
        _room.Unique.isPaused = false;
        _room.Run(system.Execute);
        Assert.Equal(2, sound.Plays);
        Assert.False(e.damageZoneFX.isSfxPaused);
        EngineObject.Destroy(fx.SceneObject);
        // The empty run separates the destroy from the system's next execution. The entity is then
        // expected to be marked with `isToDelete`.
        _room.Run(() => { });
        _room.Run(system.Execute);
        Assert.True(e.isToDelete);
    }

    /// <summary>
    /// Builds one modifier record per argument, with ids vfx0, vfx1 and so on. Null, empty and
    /// repeated names are kept, so that creation has to deal with them.
    /// </summary>
    private static Brask.Reference.IReference Reference(params string?[] materials)
    {
        var records = new BattleRecords();
        var i = 0;
        foreach (var m in materials) records.Records.Add(new ModifierRef { id = new Brask.Reference.EntityRefId("vfx" + i++), playerVFXMaterialName = m });
        return records.Build();
    }

    /// <summary>
    /// Of the four records two name the same material, one holds null and one is empty, which must
    /// leave one load and one cache key.
    /// </summary>
    [Fact]
    public async Task Player_effects_load_each_named_material_once_and_an_unknown_path_clears_the_weapon_material()
    {
        var loads = 0;
        var glow = new Material(name: "Glow");
        _room.World.Resources.Register("Materials/Glow", () => { loads++; return glow; });
        var task = PlayerVFX.Create(Reference("Materials/Glow", null, "Materials/Glow", ""));
        // Only this test advances the world, so the steps come before the await; a creation
        // waiting for a frame would otherwise never finish.
        _room.World.Step(3, 0.02);
        var vfx = (PlayerVFX)(await task)!;
        Assert.Equal(1, loads);
        Assert.Equal(new[] { "Materials/Glow" }, vfx.materialsCache.Keys);
        var feature = (WeaponRenderFeature)vfx.weaponFeature!;
        vfx.SetMaterial("Materials/Glow");
        Assert.Same(glow, feature.effectMaterial);
        // An unknown path must replace the earlier material with null instead of leaving the glow
        // in place.
        vfx.SetMaterial("Materials/Nothing");
        Assert.Null(feature.effectMaterial);
        Assert.Contains(_log, l => l.Message == "PlayerVFX: setting material from \"Materials/Nothing\"");
        vfx.SetMaterial(null);
        Assert.Contains(_log, l => l.Message == "PlayerVFX: setting material from \"\"");
    }

    /// <summary>
    /// The feature name is changed on the loaded template before creation starts. The error has to
    /// arrive through the task: `Create` is called outside the assertion, so an exception thrown
    /// directly from it would fail the test.
    /// </summary>
    [Fact]
    public async Task Player_effects_without_the_named_feature_fail_creation_with_the_null_reference_error()
    {
        var template = Resources.Load<SceneObject>(PlayerVFX.PlayerVFXPrefabPath)!;
        template.GetComponent<PlayerVFX>()!._featureName = "Missing";
        var task = PlayerVFX.Create(Reference("Materials/Glow"));
        _room.World.Step(3, 0.02);
        await Assert.ThrowsAsync<NullReferenceException>(() => task);
    }
}
