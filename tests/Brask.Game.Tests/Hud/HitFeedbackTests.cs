using System.Numerics;
using Brask.Game.Battle.Hud;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Gameplay.ECS;
using Brask.Game.Tests.Battle;
using Platform.Engine;

namespace Brask.Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public sealed class HitFeedbackTests : IDisposable
{
    /// <summary>
    /// Created for each test. Tests that load a room dispose it first, because the room brings a
    /// world of its own; xUnit then disposes it a second time when the test ends.
    /// </summary>
    readonly BattleWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Creates an instance of the template and searches its inactive children as well, since parts
    /// of the HUD can start switched off.
    /// </summary>
    static T View<T>(Func<SceneObject> template) where T : class => EngineObject.Instantiate(template()).GetComponentInChildren<T>(true)!;

    /// <summary>
    /// With forward along Z, a target on +X is at 90 and one on −X at −90. Straight behind, either
    /// sign describes the same direction, so that case compares absolute values. A zero direction
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_signed_angle_is_positive_to_the_right_and_180_behind(float x, float y, float z, float expected) =>
        Assert.Equal(expected, MathF.Abs(expected) == 180f ? MathF.Abs(HudSpace.SignedAngle(Vector3.UnitZ, new Vector3(x, y, z), Vector3.UnitY)) : HudSpace.SignedAngle(Vector3.UnitZ, new Vector3(x, y, z), Vector3.UnitY), 3);

    /// <summary>
    /// An attacker 90 degrees to the right gives a rotation of −90. At 180 both signs look the
    /// same, so the sign is checked only for smaller angles.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, -90f)]
    [InlineData(180f, 180f)]
    public void An_arrow_turns_by_minus_the_angle_on_screen(float angle, float rotation)
    {
        var view = View<HitIndicatorsView>(HudTemplates.HitIndicators);
        view.Init(null!, 3);
        view.SetLastEnemyFireAngle(7, angle);
        var arrow = view.Indicators.Single(a => a.IsRunning);
        Assert.Equal(MathF.Abs(rotation), MathF.Abs(arrow.Rotation), 2);
        if (MathF.Abs(rotation) < 179f) Assert.Equal(rotation, arrow.Rotation, 2);
    }

    /// <summary>
    /// The sample itself serves as the first arrow, so asking for three adds two more, and asking
    /// for none leaves the list empty. No arrow may run before a hit arrives.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 0)] // no first arrow for the sample to be: indexing an empty array would throw
    public void Init_makes_as_many_arrows_as_asked_the_first_being_the_sample(int count, int made)
    {
        var view = View<HitIndicatorsView>(HudTemplates.HitIndicators);
        var sample = view.itemSample;
        if (count == 0) Assert.Throws<IndexOutOfRangeException>(() => Array.Empty<HitIndicatorView>()[0] = sample!);
        view.Init(null!, count);
        Assert.Equal(made, view.Indicators.Count);
        if (made > 0) Assert.Same(sample, view.Indicators[0]);
        Assert.DoesNotContain(view.Indicators, a => a.IsRunning);
    }

    [Fact]
    public void One_attacker_keeps_one_arrow_and_a_fourth_attacker_of_three_arrows_gets_none()
    {
        var view = View<HitIndicatorsView>(HudTemplates.HitIndicators);
        view.Init(null!, 3);
        // Repeated hits by attacker 1 turn the arrow it already has, which leaves the other two
        // free for attackers 2 and 3.
        for (var i = 0; i < 5; i++) view.SetLastEnemyFireAngle(1, i * 10f);
        Assert.Single(view.Indicators, a => a.IsRunning);
        view.SetLastEnemyFireAngle(2, 0f);
        view.SetLastEnemyFireAngle(3, 0f);
        view.SetLastEnemyFireAngle(4, 0f);
        // Attacker 4 finds no idle arrow and is dropped; it does not take over a running one.
        Assert.Equal(new uint[] { 1, 2, 3 }, view.Indicators.Where(a => a.IsRunning).Select(a => a.enemyId).Order());
        // One step of 0.8 s is longer than an arrow runs, so all of them end together.
        foreach (var a in view.Indicators) a.Step(0.8f);
        Assert.DoesNotContain(view.Indicators, a => a.IsRunning);
    }

    [Fact]
    public void Blood_flares_on_a_loss_and_within_the_quiet_time_only_on_a_larger_one()
    {
        var blood = View<HitBloodView>(HudTemplates.Hud);
        var now = 10f;
        // The test supplies the clock, so the quiet time can be crossed without waiting.
        blood.clock = () => now;
        // The first reading sets the level that later ones are compared with; the drop to 0.9 is
        // then a loss of 0.1.
        blood.HandleFillCoefChanged(1f);
        blood.HandleFillCoefChanged(0.9f);
        var first = blood.FlareStrength;
        Assert.True(first > 0f);
        // Clears the flare, so that the next assertion sees only what the next loss causes.
        blood.SetHitHealth(0f);
        now = 11f;
        // One second after the flare, a loss of 0.05 is smaller than the 0.1 that caused it and is
        // ignored.
        blood.HandleFillCoefChanged(0.85f);
        Assert.Equal(0f, blood.FlareStrength);
        now = 12f;
        // The loss of 0.25 is larger than the earlier 0.1, so it flares within the quiet time, and
        // more strongly.
        blood.HandleFillCoefChanged(0.6f);
        Assert.True(blood.FlareStrength > first);
        blood.SetHitHealth(0f);
        now = 16f;
        // Four seconds after the last flare the quiet time is over, and even a loss of 0.01 shows.
        blood.HandleFillCoefChanged(0.59f);
        Assert.True(blood.FlareStrength > 0f);
    }

    [Fact]
    public void The_bottom_flash_is_not_restarted_while_it_runs()
    {
        var bottom = View<BottomHitEffectView>(HudTemplates.Hud);
        bottom.Play();
        bottom.Step(0.3f);
        // This call is ignored. A restart would leave the flash only 0.31 s old at the check
        // below, whereas it has really run for 0.61 s and ended.
        bottom.Play();
        bottom.Step(0.31f);
        Assert.False(bottom.IsRunning);
        bottom.Play();
        Assert.True(bottom.IsRunning);
    }

    [Fact]
    public void An_overhead_trail_falls_from_one_to_a_half_in_five_seconds_and_a_heal_shows_at_once()
    {
        var view = View<OverheadDisplaysView>(HudTemplates.OverheadDisplays);
        view.Init(null!, null!, 2);
        var display = (OverheadDisplayView)view.GetDisplay()!;
        Assert.Equal(1f, display.Trail);
        display.SetData(0.5f, 2f);
        // Ten seconds of life outlast the five that are stepped below, so the display does not run
        // out while its trail is still falling.
        display.lifeTime = 10f;
        display.SetData(0.5f, 2f);
        // Fifty steps of 0.1 s make up the five seconds.
        for (var i = 0; i < 50; i++) display.Step(0.1f);
        Assert.Equal(0.5f, display.Trail, 3);
        // The new value lies above the trail, so the trail jumps to it within one short step
        // instead of sliding.
        display.SetData(0.8f, 2f);
        display.Step(0.01f);
        Assert.Equal(0.8f, display.Trail, 5);
    }

    /// <summary>
    /// Both views hand out a fixed number of items and answer null once these are used up, so
    /// callers have to expect null.
    /// </summary>
    [Fact]
    public void With_a_limit_of_20_the_21st_bot_gets_no_marker_and_no_display()
    {
        var minimap = View<MinimapView>(HudTemplates.Minimap);
        var camera = new SceneObject("Camera").AddComponent<Platform.Engine.Rendering.Camera>();
        minimap.Init(null!, camera, 20);
        for (var i = 0; i < 20; i++) Assert.NotNull(minimap.GetMarker());
        Assert.Null(minimap.GetMarker());
        var overhead = View<OverheadDisplaysView>(HudTemplates.OverheadDisplays);
        overhead.Init(null!, camera, 20);
        for (var i = 0; i < 20; i++) Assert.NotNull(overhead.GetDisplay());
        Assert.Null(overhead.GetDisplay());
    }

    /// <summary>
    /// Later rules override earlier ones. A head hit on a bot gives "head", the bot's own sound
    /// replaces that with "botHit", and the dealer's sound wins over everything, even on the
    /// player. Empty strings count as not set, and an explosion without any override stays silent.
    /// </summary>
    [Theory]
    [InlineData(HitEffectType.Body, false, "", "", "body")]
    [InlineData(HitEffectType.Head, false, "", "", "head")]
    [InlineData(HitEffectType.Environment, false, "", "", "wall")]
    [InlineData(HitEffectType.Explosion, false, "", "", "")]
    [InlineData(HitEffectType.Body, true, "", "", "player")]
    [InlineData(HitEffectType.Head, false, "botHit", "", "botHit")]
    [InlineData(HitEffectType.Head, true, "botHit", "dealer", "dealer")]
    public void The_hit_sound_goes_by_type_then_player_then_the_bot_s_own_then_the_dealer_s(HitEffectType type, bool onPlayer, string target, string dealer, string expected)
    {
        var sounds = new SoundConfig { bodyHitSFX = "body", headHitSFX = "head", environmentHitSFX = "wall", mechanicalHitSFX = "metal", playerHitSFX = "player" };
        Assert.Equal(expected, HitPresentationSystem.ChooseSound(type, onPlayer, sounds, target, dealer));
    }

    /// <summary>
    /// Records the calls in order, with the weapon id passed to a stop. LoopOwnerAdapter wraps it,
    /// because the first-person view component wants a weapon view owner as well.
    /// </summary>
    sealed class LoopOwner : IFireSoundOwner
    {
        public readonly List<string> Calls = new();
        public bool IsInReloadLogicState => false;
        public void PlayShotSFX(out bool isPistol) { isPistol = false; Calls.Add("play"); }
        public void StopShotSFX(string weaponId, bool isPistol) => Calls.Add("stop " + weaponId);
    }

    [Fact]
    public void The_fire_loop_plays_while_the_trigger_is_held_and_stops_on_a_pause_a_weapon_change_and_a_death()
    {
        _world.Dispose();
        using var room = new TargetRoom().Load();
        var player = room.Player;
        var weapon = room.Game.GetEntityWithEntityId(player.currentWeapon.weaponId)!;
        var config = weapon.weaponConfig.weaponConfig;
        config.soundFireFPFXIsLooped = true;
        var owner = new LoopOwner();
        // The component is replaced as a whole, so the other values are copied over and the sound
        // owner alone is exchanged.
        var fp = player.firstPersonView;
        player.ReplaceFirstPersonView(fp.firstPersonCameraView, fp.firstPersonView, fp.weaponDummiesProvider, fp.dummiesProvider, fp.cameraController,
            new LoopOwnerAdapter(owner), fp.transform, fp.gameObject);
        var c = player.commandInput;
        player.ReplaceCommandInput(c.move, c.lookAt, c.yRotation, c.xCamRotation, true, c.hadDrag, c.reloadWeapon);
        var play = new PlayFireSoundSFXSystem(room.Room.SuperContext);
        var stop = new StopPlayingFireSFXSystem(room.Room.SuperContext);
        play.Execute();
        // The second run finds the loop already marked as playing on the player and must not start
        // it again.
        play.Execute();
        Assert.Equal(new[] { "play" }, owner.Calls);
        room.Room.UniqueEntity.isPaused = true;
        play.Execute();
        Assert.False(player.hasFirstPersonFireSoundSfx);
        room.Room.UniqueEntity.isPaused = false;
        play.Execute();
        Assert.True(player.hasFirstPersonFireSoundSfx);
        var old = config.weaponId;
        // Changing the id on the shared config stands for a weapon change. The stop has to name
        // the old id, so the system must have kept it from when the loop began.
        config.weaponId = "other";
        play.Execute();
        // The calls so far are play, stop for the pause, play again, and stop for the change,
        // which puts this stop at index 3.
        Assert.Equal("stop " + old, owner.Calls[3]);
        // Makes sure the loop is running under the new id before the death, which is handled by
        // the separate stop system.
        play.Execute();
        player.isDead = true;
        stop.Execute();
        Assert.False(player.hasFirstPersonFireSoundSfx);
        Assert.Equal("stop other", owner.Calls[^1]);
    }

    /// <summary>
    /// Answers true for the pistol flag, so that a stop passing on this answer would differ from
    /// one that says false. The reload state can be set from the test.
    /// </summary>
    sealed class ReloadingOwner : IFirstPersonWeaponViewOwner, IFireSoundOwner
    {
        public readonly List<string> Calls = new();
        public bool IsInReloadLogicState { get; set; }
        public void SetPlaybackSpeed(float speed) { }
        public void SetShouldFire(bool shouldFire) { }
        public void PlayShotSFX(out bool isPistol) { isPistol = true; Calls.Add("play"); }
        public void StopShotSFX(string weaponId, bool isPistol) => Calls.Add($"stop {weaponId} {isPistol}");
    }

    /// <summary>
    /// Each reason ends a running loop in its own way, and all of them have to lead to exactly one
    /// stop.
    /// </summary>
    [Theory]
    [InlineData("reload state")]
    [InlineData("no ammo")]
    [InlineData("released")]
    [InlineData("match end")]
    // A switch while firing: left to the new weapon alone, the loop of the old one would sound on for good.
    [InlineData("switch to a weapon that does not loop")]
    [InlineData("switch to no weapon")]
    public void The_fire_loop_stops_through_the_holder_with_the_stored_weapon_and_no_pistol_flag(string reason)
    {
        _world.Dispose();
        using var room = new TargetRoom().Load();
        var player = room.Player;
        var weapon = room.Game.GetEntityWithEntityId(player.currentWeapon.weaponId)!;
        weapon.weaponConfig.weaponConfig.soundFireFPFXIsLooped = true;
        var owner = new ReloadingOwner();
        var fp = player.firstPersonView;
        player.ReplaceFirstPersonView(fp.firstPersonCameraView, fp.firstPersonView, fp.weaponDummiesProvider, fp.dummiesProvider, fp.cameraController,
            owner, fp.transform, fp.gameObject);
        var c = player.commandInput;
        player.ReplaceCommandInput(c.move, c.lookAt, c.yRotation, c.xCamRotation, true, c.hadDrag, c.reloadWeapon);
        var play = new PlayFireSoundSFXSystem(room.Room.SuperContext);
        play.Execute();
        Assert.Equal(new[] { "play" }, owner.Calls);
        switch (reason)
        {
            // The trigger stays held in every case but "released", so the changed condition itself
            // has to end the loop.
            case "reload state": owner.IsInReloadLogicState = true; break;
            case "no ammo": weapon.ReplaceWeaponAmmo(0, weapon.weaponAmmo.clipSize); break;
            case "released": player.ReplaceCommandInput(c.move, c.lookAt, c.yRotation, c.xCamRotation, false, c.hadDrag, c.reloadWeapon); break;
            case "match end": room.Room.UniqueEntity.ReplaceMatchEndRequested(Brask.Game.Battle.Loop.RoomEndReasonTypes.Passed); break;
            case "switch to a weapon that does not loop": weapon.weaponConfig.weaponConfig.soundFireFPFXIsLooped = false; break;
            case "switch to no weapon": player.RemoveCurrentWeapon(); break;
        }
        play.Execute();
        // The second run checks that a loop already stopped is neither stopped again nor
        // restarted.
        play.Execute();
        // The holder's pistol answer is not used: the stop always says false.
        Assert.Equal(new[] { "play", $"stop {weapon.weaponConfig.weaponConfig.weaponId} False" }, owner.Calls);
        Assert.False(player.hasFirstPersonFireSoundSfx);
    }

    /// <summary>
    /// Records the angles handed to PlayHit and ignores every other camera call.
    /// </summary>
    sealed class HitCamera : ICameraController
    {
        public readonly List<float> Hits = new();
        public void SetScope(bool enabled) { }
        public void PlayHit(float angle) => Hits.Add(angle);
        public void SetupPoseController(Brask.Game.Battle.Views.Cameras.PoseController? poseController) { }
        public void SetEvent(string eventName) { }
        public void SwitchState(string stateName) { }
        public void InScope(bool inScope) { }
        public void SetPVEModeMultiplier(float pveModeMultiplier) { }
    }

    [Fact]
    public void A_hit_on_the_player_gives_the_camera_the_signed_angle_towards_the_shooter_and_a_hit_on_a_bot_gives_it_nothing()
    {
        _world.Dispose();
        using var room = new TargetRoom().Load();
        room.Step();
        var player = room.Player;
        var bot = room.Bot!;
        var camera = new HitCamera();
        var fp = player.firstPersonView;
        player.ReplaceFirstPersonView(fp.firstPersonCameraView, fp.firstPersonView, fp.weaponDummiesProvider, fp.dummiesProvider, camera,
            fp.firstPersonWeaponViewOwner, fp.transform, fp.gameObject);
        var t = player.transform.transform;
        // Four units along the player's own right, so the expected angle is 90 whichever way the
        // player faces.
        bot.transform.transform.Position = t.Position + t.Right * 4f;
        // Runs the system on one fresh event and then removes it, so each call adds at most one
        // angle to the camera's list.
        void Hit(uint shooter, uint target)
        {
            room.Room.Contexts.events.CreateEntity().AddHitEvent(shooter, target, HitEffectType.Body, t.Position, Vector3.UnitY, Vector3.Zero);
            new HitPresentationSystem(room.Room.SuperContext).Execute();
            foreach (var e in room.Room.Contexts.events.GetGroup(EventsMatcher.HitEvent).GetEntities()) e.Destroy();
        }
        Hit(bot.character.id, player.character.id);
        Assert.Equal(90f, Assert.Single(camera.Hits), 1);
        // Directly behind, the angle may come out as 180 or −180, so its absolute value is
        // compared.
        bot.transform.transform.Position = t.Position - t.Forward * 4f;
        Hit(bot.character.id, player.character.id);
        Assert.Equal(180f, Math.Abs(camera.Hits[1]), 1);
        // With the roles swapped the target is the bot, and the count stays at the two hits before
        // it.
        Hit(player.character.id, bot.character.id);
        Assert.Equal(2, camera.Hits.Count);
    }

    [Fact]
    public void With_the_camera_hit_reaction_switched_off_a_hit_on_the_player_shows_its_impact_effect_instead()
    {
        _world.Dispose();
        using var room = new TargetRoom();
        // Registered before the room loads. The key carries the "VFXs/" prefix, while the config
        // below gives the bare name "blood".
        room.World.World.Resources.Register("VFXs/blood", () =>
        {
            var template = SceneObject.CreateTemplate("blood");
            template.AddComponent<FXHandler>();
            return template;
        });
        room.Load();
        room.Step();
        var player = room.Player;
        var camera = new HitCamera();
        var fp = player.firstPersonView;
        player.ReplaceFirstPersonView(fp.firstPersonCameraView, fp.firstPersonView, fp.weaponDummiesProvider, fp.dummiesProvider, camera,
            fp.firstPersonWeaponViewOwner, fp.transform, fp.gameObject);
        var unique = room.Room.UniqueEntity;
        unique.serviceLocator.config.bloodFX = "blood";
        // This flag is what separates the test from the one above: the same kind of hit now leaves
        // the camera alone and shows the effect.
        unique.AddCheats(new Brask.Game.Debug.CheatConfig { disableCameraHitShake = true }, null!);
        var t = player.transform.transform;
        room.Room.Contexts.events.CreateEntity().AddHitEvent(room.Bot!.character.id, player.character.id, HitEffectType.Body, t.Position, Vector3.UnitY, Vector3.Zero);
        new HitPresentationSystem(room.Room.SuperContext).Execute();
        Assert.Empty(camera.Hits);
        // The name is compared by its start, so a suffix on the instance's name does not matter,
        // and an inactive copy does not count.
        Assert.Contains(SceneObject.FindAll<FXHandler>(), h => h.SceneObject.Name.StartsWith("blood") && h.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Passes the sound calls on to the recorder and does nothing for playback speed and firing,
    /// which the sound systems are not tested on.
    /// </summary>
    sealed class LoopOwnerAdapter(LoopOwner owner) : IFirstPersonWeaponViewOwner, IFireSoundOwner
    {
        public void SetPlaybackSpeed(float speed) { }
        public void SetShouldFire(bool shouldFire) { }
        public bool IsInReloadLogicState => owner.IsInReloadLogicState;
        public void PlayShotSFX(out bool isPistol) => owner.PlayShotSFX(out isPistol);
        public void StopShotSFX(string weaponId, bool isPistol) => owner.StopShotSFX(weaponId, isPistol);
    }

    [Fact]
    public void Damage_to_the_player_points_an_arrow_at_the_attacker_or_where_it_came_from_and_a_zone_flashes_the_bottom()
    {
        _world.Dispose();
        using var room = new TargetRoom().Load();
        room.Step();
        var player = room.Player;
        var bot = room.Bot!;
        var view = (HitIndicatorsView)room.Room.Contexts.hUD.GetEntities().Single(e => e.hasHitsIndicatorView).hitsIndicatorView.view;
        var t = player.transform.transform;
        // Sends one damage event to the player and removes it once the indicator system has run,
        // so earlier hits do not refresh their arrows in later calls.
        void Damage(uint shooter, Vector3 source, Brask.Reference.Battle.DamageSourceType kind)
        {
            room.Room.Contexts.events.CreateEntity().AddDamageEvent(shooter, player.character.id, 1f, null, null, HitEffectType.Body, false, t.Position, source, kind, null, null, null);
            new UpdateHitIndicatorsSystem(room.Room.SuperContext).Execute();
            foreach (var e in room.Room.Contexts.events.GetGroup(EventsMatcher.DamageEvent).GetEntities()) e.Destroy();
        }
        var toBot = bot.transform.transform.Position - t.Position;
        // Worked out from the player's own axes and the bot's real position. The event's source is
        // passed as zero, so an arrow that used the source instead of the living attacker would
        // miss this angle.
        var expected = HudSpace.SignedAngle(t.Forward, Vector3.Normalize(toBot), t.Up);
        Damage(bot.character.id, Vector3.Zero, Brask.Reference.Battle.DamageSourceType.Weapon);
        var arrow = view.Indicators.Single(a => a.IsRunning);
        Assert.Equal(bot.character.id, arrow.enemyId);
        Assert.Equal(-expected, arrow.Rotation, 2);
        // A shooter that is gone: the event's source, straight to the player's right.
        Damage(999, t.Position + t.Right * 5f, Brask.Reference.Battle.DamageSourceType.Weapon);
        // To the right is +90 as an angle and −90 as an arrow rotation. The bot's arrow is still
        // running, so the search goes by attacker id.
        Assert.Equal(-90f, view.Indicators.Single(a => a.IsRunning && a.enemyId == 999).Rotation, 1);
        var bottom = (BottomHitEffectView)room.Room.HUDEntity.bottomHitEffect.view;
        // The zone's source is the player's own position, which gives no direction to point in.
        // The bottom flash runs instead, and the count of running arrows stays at two.
        Damage(0, t.Position, Brask.Reference.Battle.DamageSourceType.DamageZone);
        Assert.True(bottom.IsRunning);
        Assert.Equal(2, view.Indicators.Count(a => a.IsRunning));
    }

    [Fact]
    public void A_bot_s_shot_flashes_its_attack_s_muzzle_effect_at_the_muzzle_of_its_body_view()
    {
        _world.Dispose();
        using var room = new TargetRoom();
        // The effect has to be known under its full key before the shot, as the attack names it
        // just "flash".
        room.World.World.Resources.Register("VFXs/flash", () =>
        {
            var template = SceneObject.CreateTemplate("flash");
            template.AddComponent<FXHandler>();
            return template;
        });
        room.Load();
        room.Step();
        var bot = room.Bot!;
        var attack = new Portable.Reference.Gameplay.BotAttackRef { id = new Brask.Reference.EntityRefId("shot"), muzzleFX = "flash",
            attacks = new Dictionary<_Portable._Reference.Gameplay.AttackParams, float>() };
        room.Room.Contexts.events.CreateEntity().AddBotShotEvent(bot.character.id, null!, attack, default);
        new FirePresentationSystem(room.Room.SuperContext).Execute();
        var muzzle = bot.characterView.view.dummiesProvider.MuzzleTransform;
        // Searching beneath the muzzle alone proves that the effect hangs there, and not merely
        // that it was created somewhere.
        var flash = Assert.Single(muzzle.SceneObject.GetComponentsInChildren<FXHandler>(), h => h.SceneObject.Name.StartsWith("flash"));
        Assert.True(flash.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bot_that_starts_burning_wears_its_attack_s_effect_until_the_last_effect_over_time_ends()
    {
        _world.Dispose();
        using var room = new TargetRoom();
        room.World.World.Resources.Register("VFXs/burn", () =>
        {
            var template = SceneObject.CreateTemplate("burn");
            template.AddComponent<FXHandler>();
            // The bot's component stores both the effect handler and the shaped effect, so the
            // template carries both.
            template.AddComponent<ShapedEffect>();
            return template;
        });
        room.Load();
        room.Step();
        var bot = room.Bot!;
        Assert.True(bot.hasThirdPersonView && bot.hasCharacterView);
        var attack = new Portable.Reference.Gameplay.BotAttackRef { id = new Brask.Reference.EntityRefId("burning"), burningFX = "burn",
            attacks = new Dictionary<_Portable._Reference.Gameplay.AttackParams, float>() };
        var prototype = new Portable.Reference.Gameplay.BotPrototypeRef { id = new Brask.Reference.EntityRefId("p"), baseHp = 30f, attacks = new List<Portable.Reference.Gameplay.BotAttackRef> { attack } };
        // Gives the bot an attack with a burning effect, because the add system takes the effect's
        // name from the bot's configuration.
        bot.ReplaceBot(new Brask.Game.Battle.Bots.PveBotConfiguration(new Portable.Reference.Gameplay.BotAssemblyRef { id = new Brask.Reference.EntityRefId("b"), prototype = prototype }));
        var add = new EffectOverTimePresentationAddSystem(room.Room.SuperContext);
        var remove = new EffectOverTimePresentationRemoveSystem(room.Room.SuperContext);
        // The third-person view and the bot are all it takes: the effect hangs under that view's root.
        var root = bot.thirdPersonView.view.rootTransform;
        // Taken away to show that the effect does not depend on the character view.
        bot.RemoveCharacterView();
        bot.AddEffectOverTime(new List<Brask.Game.Battle.Weapons.EffectOverTime>());
        add.Execute();
        Assert.True(bot.hasEffectOfTimeVFX);
        var fx = bot.effectOfTimeVFX.effectHandler;
        Assert.Same(root, fx.Transform.Parent);
        // Reads false while the bot holds the effect and true again once it has been let go, as
        // checked at the end.
        Assert.False(fx.activityControl);
        // A replaced effect list counts as added again; the entity keeps its one burning effect, where a second add
        // of the component would throw.
        Assert.ThrowsAny<Exception>(() => bot.AddEffectOfTimeVFX(bot.effectOfTimeVFX.shapedEffect, fx));
        bot.ReplaceEffectOverTime(new List<Brask.Game.Battle.Weapons.EffectOverTime>());
        add.Execute();
        Assert.Same(fx, bot.effectOfTimeVFX.effectHandler);
        // The list goes first, since the remove system reacts to its absence. It then drops the
        // component and takes the effect off the bot's root, so the effect no longer moves with
        // that body.
        bot.RemoveEffectOverTime();
        remove.Execute();
        Assert.False(bot.hasEffectOfTimeVFX);
        Assert.True(fx.activityControl);
        Assert.NotSame(root, fx.Transform.Parent);
    }
}
