/*
 * Plays weapon sounds through WeaponSFX, SoundHelper and the sound events, and checks which
 * sources are playing. The constructor registers the sound content, builds a manager on it and
 * binds that manager to the static SoundManager, where WeaponSFX finds it; SoundHelper is handed
 * its manager as an argument. Because that binding and the music player's state are shared by the
 * whole process, both are reset around each test. Sfx() attaches and initialises the component,
 * and Tick() stands for passing time, so no test waits for the clock.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Brask.Game.Services;
using Brask.Game.Services.Sound;
using Gameplay.ECS;
using Platform.Engine;

namespace Brask.Game.Tests.Battle.Weapons;

/// <summary>Weapon sounds over the real sound manager and the shipped sound content, headless.</summary>
[Collection(EngineCollection.Name)]
public sealed class WeaponSoundTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets a clip folder of its
    /// own.
    /// </summary>
    private readonly string _clips = Directory.CreateTempSubdirectory("brask-clips-").FullName;
    private readonly SoundManagerImplementation _manager;

    public WeaponSoundTests()
    {
        MusicPlayerImplementation.ResetShared();
        // Must run before the manager is built, since the configuration is loaded by its path from
        // these resources.
        SoundContent.Register(_world.Resources, _clips);
        _manager = new SoundManagerImplementation(new SoundManagerConfiguration(SoundManagerConfiguration.DATA_ASSET_PATH, new ResourceLoader()), new ResourceLoader());
        SoundManager.Init(_manager);
    }

    /// <summary>
    /// Undoes the set-up backwards: the manager goes first, then the world with its resources, and
    /// the clip folder last, when nothing should be reading from it.
    /// </summary>
    public void Dispose()
    {
        SoundManager.Shutdown();
        MusicPlayerImplementation.ResetShared();
        _world.Dispose();
        Directory.Delete(_clips, true);
    }

    private static WeaponConfiguration Rifle(string shot = "sfx_fire_rifle_fp", string thirdPersonShot = "sfx_fire_rifle")
    {
        var c = RifleSounds(shot, thirdPersonShot);
        // 600 shots a minute make an interval of 0.1 s, the unit in which a looping shot sound
        // measures its lifetime.
        c.AddValue(Portable.Reference.Weapons.WeaponStats.rateOfFire, 600f);
        return c;
    }

    /// <summary>
    /// The reload sounds are keyed by number: first person has 0 and 1, third person only 0.
    /// </summary>
    private static WeaponConfiguration RifleSounds(string shot, string thirdPersonShot) => new()
    {
        weaponId = "rifle",
        soundFireFPFX = shot,
        soundFireFX = thirdPersonShot,
        soundReloadFPFX = new Dictionary<int, string> { [0] = "sfx_reload_rifle_out", [1] = "sfx_reload_rifle_in" },
        soundReloadFX = new Dictionary<int, string> { [0] = "sfx_reload_rifle" },
    };

    /// <summary>
    /// A null configuration is allowed and gives a component that stays silent.
    /// </summary>
    private static WeaponSFX Sfx(WeaponConfiguration? c, bool firstPerson, WeaponConfiguration? pistol = null)
    {
        var sfx = new SceneObject("Weapon").AddComponent<WeaponSFX>();
        sfx.Init(c, pistol, null, firstPerson);
        return sfx;
    }

    [Theory]
    [InlineData(true, "sfx_fire_loop", false)]   // first person: a looping asset is still a one-shot
    [InlineData(false, "sfx_fire_loop", true)]   // third person honours the asset's loop
    [InlineData(false, "sfx_fire_rifle", false)]
    public void The_shot_sound_loops_only_in_a_third_person_set_up(bool firstPerson, string id, bool looped)
    {
        // Both views get the same id, so a difference in looping can come only from the
        // firstPerson flag.
        var sfx = Sfx(Rifle(id, id), firstPerson);
        Assert.Equal(id, sfx.ShotId);
        Assert.Equal(looped, sfx.IsShotLooped);
        sfx.PlayShotSFX();
        Assert.True(sfx.ShotInstance!.isPlaying);
    }

    [Fact]
    public void A_looping_shot_sound_stops_after_one_point_eight_shot_intervals()
    {
        var sfx = Sfx(Rifle("sfx_fire_loop", "sfx_fire_loop"), firstPerson: false);
        sfx.PlayShotSFX();
        sfx.Tick(0.17f);   // 1.8 × 0.1 s = 0.18 s
        Assert.True(sfx.ShotInstance!.isPlaying);
        sfx.PlayShotSFX(); // a shot in time keeps it alive
        // 0.34 s have passed since the first shot; the sound survives only because the second shot
        // started the count again.
        sfx.Tick(0.17f);
        Assert.True(sfx.ShotInstance.isPlaying);
        // Now 0.19 s since the second shot, just past the limit of 0.18 s.
        sfx.Tick(0.02f);
        Assert.False(sfx.ShotInstance.isPlaying);
    }

    [Fact]
    public void A_shut_down_shot_sound_never_plays_again()
    {
        var sfx = Sfx(Rifle(), firstPerson: true);
        sfx.PlayShotSFX();
        // Shutting down stops the instance but keeps it on the component, which is why it can
        // still be inspected after the next, ignored call.
        sfx.ShutdownShotSFX();
        Assert.False(sfx.ShotInstance!.isPlaying);
        sfx.PlayShotSFX();
        Assert.False(sfx.ShotInstance.isPlaying);
    }

    [Fact]
    public void Reload_sounds_stop_the_previous_one_and_reuse_instances_that_are_free()
    {
        var sfx = Sfx(Rifle(), firstPerson: true, pistol: new WeaponConfiguration { soundFireFPFX = "sfx_fire_pistol_fp" });
        Assert.Equal(new[] { 0, 1 }, sfx.ReloadPools.Keys.OrderBy(k => k));
        Assert.NotNull(sfx.PistolInstance);
        sfx.PlayReloadSFX();
        var first = sfx.CurrentReloadInstance!;
        Assert.True(first.isPlaying);
        // The running sound is stopped before an instance is looked for, so it is free again by
        // then and the pool stays at one.
        sfx.PlayReloadSFX();
        Assert.Same(first, sfx.CurrentReloadInstance);
        Assert.Equal(1, sfx.ReloadPools[0].Count);
        // Requested while the current one plays: the pool makes a second instance.
        sfx.PlayReloadPhaseSFX(1);
        Assert.NotSame(first, sfx.CurrentReloadInstance);
        // The pool that grew is the one under key 0, from one instance to two, although the call
        // passed 1.
        Assert.Equal(2, sfx.ReloadPools[0].Count);
        sfx.StopReloadSFX();
        Assert.Null(sfx.CurrentReloadInstance);
    }

    [Fact]
    public void Without_a_sound_manager_or_configuration_every_call_is_silent()
    {
        // Built while the manager is still bound, so that its missing configuration is the only
        // reason for silence; the next component has a configuration but no manager.
        var silent = Sfx(null, firstPerson: true);
        SoundManager.Forget();
        var unbound = Sfx(Rifle(), firstPerson: true);
        foreach (var sfx in new[] { silent, unbound })
        {
            sfx.PlayShotSFX();
            sfx.PlayReloadSFX();
            sfx.StopShotSFX();
            sfx.StopReloadSFX();
            sfx.Tick(1f);
            Assert.Null(sfx.ShotInstance);
        }
        // Binds the manager again, so that the shutdown in Dispose acts on it.
        SoundManager.Init(_manager);
    }

    [Fact]
    public void The_helper_plays_by_id_and_ignores_empty_ids()
    {
        SoundHelper.PlaySfxSafe(_manager, "");
        SoundHelper.PlaySfxSafe(_manager, null, Vector3.One);
        // Has to come before the next call, which starts a source on the same manager.
        Assert.DoesNotContain(_manager.AllSources, s => s.isPlaying);
        SoundHelper.PlaySfx(_manager, "sfx_fire_rifle", Vector3.One);
        Assert.Contains(_manager.AllSources, s => s.isPlaying);
        var music = SoundHelper.PlaySfxInstance(_manager, "music_battle");
        Assert.True(music!.isPlaying);
        music.Stop();
    }

    // The helper is only called where a sound manager is bound; it has no silent path without one.
    [Theory]
    [InlineData("PlaySfx at a position")]
    [InlineData("PlaySfx")]
    [InlineData("PlaySfxSafe")]
    [InlineData("PlaySfxSafe at a position")]
    [InlineData("PlaySfxInstance")]
    public void The_helper_without_a_sound_manager_fails_with_the_null_reference_error(string call)
    {
        ISoundManager none = null!;
        // The last arm takes any other name, so a new case needs an arm of its own or it will
        // silently test PlaySfxInstance.
        Action act = call switch
        {
            "PlaySfx at a position" => () => SoundHelper.PlaySfx(none, "sfx_fire_rifle", Vector3.One),
            "PlaySfx" => () => SoundHelper.PlaySfx(none, "sfx_fire_rifle"),
            "PlaySfxSafe" => () => SoundHelper.PlaySfxSafe(none, "sfx_fire_rifle"),
            "PlaySfxSafe at a position" => () => SoundHelper.PlaySfxSafe(none, "sfx_fire_rifle", Vector3.One),
            _ => () => SoundHelper.PlaySfxInstance(none, "music_battle"),
        };
        Assert.Throws<NullReferenceException>(act);
    }

    [Fact]
    public void Sound_events_carry_their_position_and_last_one_pass_while_shakes_wait_for_their_system()
    {
        var contexts = new Contexts();
        var plain = contexts.events.CreatePlaySFxEvent("sfx_dash");
        Assert.Equal(Vector3.Zero, plain.sfxEvent.position);
        // A sound event is marked for deletion as soon as it is created, so a system must read it
        // within the same pass. The shake event below carries no such mark and stays until
        // something removes it.
        Assert.True(plain.isToDelete);
        var placed = contexts.events.CreatePlaySFxEvent("sfx_dash", new Vector3(1f, 2f, 3f));
        Assert.Equal(("sfx_dash", new Vector3(1f, 2f, 3f)), (placed.sfxEvent.clipName, placed.sfxEvent.position));
        var shake = contexts.events.CreatePlayCameraShakeEvent("shot", Vector3.One);
        Assert.Equal("shot", shake.cameraShakeEvent.id);
        Assert.False(shake.isToDelete);
    }
}
