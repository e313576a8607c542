/*
 * Tests the battle HUD at two levels: systems run against a loaded room, and view components built
 * from the HUD templates and stepped by hand. HudTests loads a room for each test and swaps the
 * HUD entity's health and ammo elements for recording fakes in its constructor. A test then
 * changes entity state, runs one system or a whole frame through _room.Step, and reads what the
 * fakes recorded. Two further classes need only a BattleWorld: one checks the wording of the
 * tutorial hints, the other how a hint step's path finds its group.
 */
using Brask.Game.Battle.Hud;
using Brask.Game.Battle.Loop;
using Brask.Game.Tests.Battle;
using Common;
using Gameplay.ECS;
using Platform.Engine;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Hud;

/// <summary>
/// Test classes in one xUnit collection run one after another, so they do not use the engine's
/// shared state at the same time.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HudTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor, so the room is loaded and its HUD entity
    /// exists when the fakes go in. xUnit makes a new instance for each test case, and so a new
    /// room.
    /// </summary>
    readonly TargetRoom _room = new TargetRoom().Load();
    readonly FakeLabel _hpLabel = new();
    readonly FakeSlider _hpSlider = new();
    readonly FakeBlood _blood = new();
    readonly FakeLabel _ammo = new();

    public HudTests()
    {
        var hud = Hud;
        // The last argument is the number taken as already shown. The health and ammo in these
        // tests never come to -1, so the first Update writes the label.
        hud.ReplaceHpElements(_hpLabel, _hpSlider, _blood, -1);
        hud.ReplaceAmmoLabel(_ammo, -1);
    }

    public void Dispose() => _room.Dispose();

    HUDEntity Hud => _room.Room.HUDEntity;
    SuperContext Super => _room.Room.SuperContext;

    /// <summary>
    /// Runs this one system without the rest of a room step, so the writes counted afterwards come
    /// from it alone.
    /// </summary>
    void Update() => new UpdateHUDSystem(Super).Execute();

    void SetHealth(float health, float max = 100f)
    {
        // Replacing a component needs all its values, so the base maximum is carried over
        // unchanged.
        var h = _room.Player.health;
        _room.Player.ReplaceHealth(health, max, h.baseMaxHealth);
    }

    [Fact]
    public void The_room_builds_its_HUD_once_with_the_five_view_entities_and_without_a_tutorial_or_a_fire_button()
    {
        var hud = Hud;
        Assert.True(hud.isHUDInitialized && hud.isVisible && hud.hasGameNode && hud.hasWindowsCamera && hud.hasDualTouchControls);
        Assert.False(hud.hasHUDTutorial);
        Assert.False(hud.fireButton.button.Activity);
        var hudContext = _room.Room.Contexts.hUD;
        Assert.Single(hudContext.GetEntities(), e => e.hasGameplayDamageLabels);
        Assert.Single(hudContext.GetEntities(), e => e.hasOverheadDisplayController);
        Assert.Single(hudContext.GetEntities(), e => e.hasMinimapView);
        Assert.Single(hudContext.GetEntities(), e => e.hasHitsIndicatorView);
        Assert.Single(hudContext.GetEntities(), e => e.hasCrosshairs);
        // The system runs again on a room that already has its HUD; an unchanged entity count
        // shows that it spawns nothing twice.
        var count = hudContext.count;
        new SpawnHUDSystem(Super).Execute();
        Assert.Equal(count, hudContext.count);
    }

    // A tutorial run resumed after the game was ended names no map, yet plays the tutorial map.
    [Theory]
    [InlineData(MapOptions.Tutorial, GameplayState.Part.Common, true)]
    [InlineData(MapOptions.Tutorial, GameplayState.Part.Test, true)]
    [InlineData(MapOptions.None, GameplayState.Part.Common, false)]
    [InlineData(MapOptions.Test, GameplayState.Part.Test, false)]
    [InlineData(null, GameplayState.Part.AfterTutorialMissions, false)]
    [InlineData(null, GameplayState.Part.Tutorial, true)]
    [InlineData(MapOptions.None, GameplayState.Part.Tutorial, true)]
    public void The_tutorial_hints_come_with_a_tutorial_map_or_a_tutorial_run(MapOptions? map, GameplayState.Part part, bool shown)
    {
        // A null row gives no MapRef at all, while None gives a MapRef that names no map. Both
        // leave the decision to the part: Part.Tutorial shows the hints, the other parts in those
        // rows do not.
        var mapRef = map is { } options ? new MapRef { mapOptions = options } : null;
        Assert.Equal(shown, SpawnHUDSystem.ShowsTutorialHints(mapRef, part));
    }

    [Fact]
    public void Health_shows_rounded_up_and_is_written_only_when_the_shown_number_changes()
    {
        // 37.2 rounds up to 38, and the bars take the rounded number too: 38 / 100 = 0.38, not
        // 0.372.
        SetHealth(37.2f);
        Update();
        Assert.Equal(38, Hud.hpElements.value);
        Assert.Single(_hpSlider.Writes);
        Assert.Equal(0.38f, _hpSlider.Writes[0], 5);
        Assert.Equal(0.38f, _blood.Writes.Single(), 5);
        // 37.9 also rounds up to 38, so the label keeps its single write.
        SetHealth(37.9f);
        Update();
        Assert.Single(_hpLabel.Writes);
        // A whole 37.0 stays 37. That differs from 38, so the label is written a second time and
        // the slider gets 0.37.
        SetHealth(37.0f);
        Update();
        Assert.Equal(2, _hpLabel.Writes.Count);
        Assert.Equal(0.37f, _hpSlider.Writes[^1], 5);
    }

    /// <summary>
    /// The rows are well-formed texts, missing texts, and texts that cannot be formatted: {2} asks
    /// for an argument beyond the value and the maximum, and {1 is never closed. Such a text is
    /// shown raw instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("{0} of {1}", "[{0}/{1}]", "38 of 100", "[7/12]")]
    [InlineData(null, null, "LID_GAMEPLAY_HP_COUNTER", "LID_GAMEPLAY_AMMO_COUNTER")]
    [InlineData("{0} of {2}", "{1", "{0} of {2}", "{1")]
    public void The_labels_format_the_localized_counter_texts_and_show_the_id_where_a_text_is_missing(string? hpText, string? ammoText, string hp, string ammo)
    {
        var texts = new Brask.Game.Debug.UiScenes.SampleLocalization();
        if (hpText is not null) texts.Add("en", "LID_GAMEPLAY_HP_COUNTER", hpText);
        if (ammoText is not null) texts.Add("en", "LID_GAMEPLAY_AMMO_COUNTER", ammoText);
        // The texts must be in place before Update, because a label is not written again until its
        // number changes.
        _room.Room.UniqueEntity.gameplayOptions.gameplayOptions.localization = texts;
        var weapon = _room.Game.GetEntityWithEntityId(_room.Player.currentWeapon.weaponId)!;
        weapon.ReplaceWeaponAmmo(7, 12);
        SetHealth(37.2f);
        Update();
        Assert.Equal(hp, _hpLabel.Writes[^1]);
        Assert.Equal(ammo, _ammo.Writes[^1]);
    }

    [Fact]
    public void Death_empties_the_label_and_zeroes_the_bars_once_and_skips_the_rest_of_the_step()
    {
        // This update while alive makes the first slider write, which Skip(1) passes over below,
        // and sets the ammo write count that the dead frames must not raise.
        Update();
        var ammoWrites = _ammo.Writes.Count;
        _room.Player.isDead = true;
        var weapon = _room.Game.GetEntityWithEntityId(_room.Player.currentWeapon.weaponId)!;
        // A changed ammo count would normally be written to the label, so an unchanged number of
        // writes shows that the step ended before the ammo.
        weapon.ReplaceWeaponAmmo(weapon.weaponAmmo.ammo - 1, weapon.weaponAmmo.clipSize);
        var dash = new FakeButton { Pending = true };
        Hud.ReplaceDashButton(dash, Hud.dashButton.chargeInfo);
        // Two dead frames are run, and the slider may receive only one 0 from them.
        Update();
        Update();
        Assert.Equal("", _hpLabel.Writes[^1]);
        Assert.Equal(new[] { 0f }, _hpSlider.Writes.Skip(1));
        Assert.Equal(0f, _blood.Writes[^1]);
        Assert.Equal(ammoWrites, _ammo.Writes.Count);
        // The fake clears Pending when it is read, so a press still pending shows that the dead
        // frames never reached the dash button.
        Assert.True(dash.Pending);
        Assert.Equal(-100, Hud.hpElements.value);
    }

    [Fact]
    public void A_pause_press_plays_the_tap_and_pauses_in_the_same_frame_and_that_frame_s_dash_still_counts()
    {
        // Both presses wait for the same Update, so the asserts show that pausing does not end
        // that pass before the dash button is read.
        var pause = new FakeButton { Pending = true };
        var dash = new FakeButton { Pending = true };
        Hud.ReplacePauseButton(pause);
        Hud.ReplaceDashButton(dash, Hud.dashButton.chargeInfo);
        Update();
        Assert.True(_room.Room.UniqueEntity.isPaused);
        var events = _room.Room.Contexts.events.GetEntities();
        Assert.Contains(events, e => e.hasSfxEvent && e.sfxEvent.clipName == UpdateHUDSystem.MainTapSfx);
        Assert.Contains(events, e => e.hasStartEndDashEvent && e.startEndDashEvent.start);
    }

    [Fact]
    public void A_reload_press_made_without_a_weapon_in_hand_is_read_that_frame_and_asks_for_no_reload()
    {
        var reload = new FakeButton { Pending = true };
        Hud.ReplaceReloadButton(reload);
        // The id is taken before the component goes, because it is needed to put the same weapon
        // back.
        var weaponId = _room.Player.currentWeapon.weaponId;
        _room.Player.RemoveCurrentWeapon();
        new Brask.Game.Battle.Control.UpdateHUDInputsSystem(Super).Execute();
        // The press is consumed although there is no weapon to reload.
        Assert.False(reload.Pending);
        _room.Player.AddCurrentWeapon(weaponId);
        // With the weapon back in hand, a press kept from the earlier frame would raise a reload
        // event now.
        new Brask.Game.Battle.Control.UpdateHUDInputsSystem(Super).Execute();
        Assert.DoesNotContain(_room.Room.Contexts.events.GetEntities(), e => e.hasReloadEvent);
    }

    [Fact]
    public void The_visibility_flag_switches_the_HUD_root()
    {
        Hud.isVisible = false;
        // The flag is only data on the entity, so it is checked after a whole room step has
        // carried it over to the scene object.
        _room.Step();
        Assert.False(Hud.gameNode.go.ActiveSelf);
        Hud.isVisible = true;
        _room.Step();
        Assert.True(Hud.gameNode.go.ActiveSelf);
    }

    /// <summary>
    /// The result is not clamped: 150 of 100 gives 1.5 and -5 of 100 gives -0.05. A zero maximum
    /// gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(38f, 100f, 0.38f)]
    [InlineData(150f, 100f, 1.5f)]
    [InlineData(-5f, 100f, -0.05f)]
    [InlineData(1f, 0.5f, 2f)]
    [InlineData(5f, 0f, 0f)]
    public void The_health_fraction_is_the_health_over_the_maximum_and_zero_for_a_zero_maximum(float value, float max, float expected) =>
        Assert.Equal(expected, HUDMethods.Fraction(value, max), 5);

    /// <summary>
    /// 374.2 rounds up to 375 and 1000.9 loses its fraction, so the first row is 375 / 1000 =
    /// 0.375. Results stay between 0 and 1: 1200 of 1000 gives 1 and -3 gives 0. With a maximum of
    /// 0 or 0.5, a health of 0.2 still fills the bar.
    /// </summary>
    [Theory]
    [InlineData(374.2f, 1000.9f, 0.375f)]
    [InlineData(1200f, 1000f, 1f)]
    [InlineData(-3f, 1000f, 0f)]
    [InlineData(0.2f, 0f, 1f)]
    [InlineData(0.2f, 0.5f, 1f)]
    public void Boss_bars_take_the_rounded_up_health_over_the_whole_maximum(float health, float max, float expected) =>
        Assert.Equal(expected, UpdateOverheadDisplaysSystem.BossFraction(health, max), 5);

    [Fact]
    public void Hiding_twice_records_the_hidden_states_so_the_show_leaves_them_hidden()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        // B starts hidden, so it is the element that a show must not reveal. The null in the list
        // is an unset reference that Show and Hide must pass over.
        b.SetActive(false);
        var list = new SceneObject("List").AddComponent<HUDElementsList>();
        list._elements = new SceneObject?[] { a, b, null };
        list.Show();
        Assert.True(a.ActiveSelf);
        list.Hide();
        Assert.False(a.ActiveSelf);
        list.Show();
        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        // The first Hide records A as active, but the second overwrites that with inactive, so
        // Show has nothing to switch back on. Callers must pair each Hide with a Show to get the
        // elements back.
        list.Hide();
        list.Hide();
        list.Show();
        Assert.False(a.ActiveSelf);
    }

    [Fact]
    public void The_health_trail_falls_from_one_to_a_half_in_one_second_and_a_gain_shows_at_once()
    {
        var slider = EngineObject.Instantiate(HudTemplates.Hud()).GetComponent<HUDMain>()!.HpSlider;
        slider.value = 1f;
        // Reset brings the trail to the current value, so the fall below starts from 1.
        slider.Reset();
        slider.value = 0.5f;
        // Ten steps of 0.05 make half a second, in which the trail covers half of the way from 1
        // to 0.5 and stands at 0.75. The twenty steps after that are more than it needs, and it
        // stops at 0.5 without passing it.
        for (var i = 0; i < 10; i++) slider.Step(0.05f);
        Assert.Equal(0.75f, slider.Trail, 3);
        for (var i = 0; i < 20; i++) slider.Step(0.05f);
        Assert.Equal(0.5f, slider.Trail, 5);
        // A rise is not animated: a single step of 0.01 seconds takes the trail from 0.5 to 0.9.
        slider.value = 0.9f;
        slider.Step(0.01f);
        Assert.Equal(0.9f, slider.Trail, 5);
        Assert.False(slider.IsVisible);
        // The slider already reports itself as not visible, and this call leaves its canvas at
        // full alpha.
        slider.SetVisibility(false);
        Assert.Equal(1f, slider.canvas!.Alpha);
    }

    [Fact]
    public void The_hit_banners_background_stays_behind_the_whole_word_while_it_fades()
    {
        var banner = EngineObject.Instantiate(HudTemplates.Hud()).GetComponent<HUDMain>()!.DamageTypeLabel;
        banner.SetText("Headshot!");
        var width = banner.container!.SizeDelta.X;
        Assert.True(width >= banner.label!.PreferredWidth, $"a background {width} wide behind a word {banner.label.PreferredWidth} wide");
        // The steps add up to 1.2 seconds. The scale is checked after each one, because a
        // background that shrank during the fade would uncover the ends of the word.
        foreach (var step in new[] { 0.3f, 0.5f, 0.4f })
        {
            banner.Step(step);
            Assert.Equal(1f, banner.container.Transform.LocalScale.X, 3);
        }
        Assert.True(banner.canvasGroup!.Alpha < 0.5f, "the banner fades");
    }

    [Theory]
    [InlineData(MinimapArrowStatus.Normal, false, 0f, 60f)]
    [InlineData(MinimapArrowStatus.Normal, true, 0f, 60f)]
    [InlineData(MinimapArrowStatus.Normal, false, 70f, 70f)] // beyond the map's round edge: still shown
    [InlineData(MinimapArrowStatus.None, false, 50f, -50f)]
    [InlineData(MinimapArrowStatus.Dead, false, 0f, 90f)]
    [InlineData(MinimapArrowStatus.Incapacitated, false, 0f, 90f)]
    public void A_minimap_marker_takes_its_statuss_colour_and_scale_and_always_its_position(MinimapArrowStatus status, bool local, float x, float y)
    {
        var marker = EngineObject.Instantiate(HudTemplates.Minimap()).GetComponent<MinimapView>()!.minimapMarkerView!;
        var red = new Platform.Engine.Rendering.Color(1f, 0f, 0f, 1f);
        // Taken before the update because Dead and Incapacitated leave this image's colour as it
        // was; only Normal and None set it.
        var before = marker.NormalImage!.Color;
        marker.UpdateMarker(status, local, false, red, new System.Numerics.Vector3(x, y, y), 30f);
        var colour = status switch { MinimapArrowStatus.Normal => red, MinimapArrowStatus.None => MinimapMarkerView.INVISIBLE_COLOR, _ => before };
        Assert.Equal(colour, marker.NormalImage.Color);
        if (status == MinimapArrowStatus.Normal) Assert.Equal(local ? marker.localPlayerScale : 1f, marker.NormalImage.Transform.LocalScale.X, 4);
        Assert.Equal(new System.Numerics.Vector3(x, y, y), marker.LocalPosition);
        Assert.Equal(status, marker.Status);
    }

    [Fact]
    public void The_main_views_members_give_the_templates_references_as_set_even_when_one_is_missing()
    {
        // On a bare object no reference has been set, so the getter has to return null rather than
        // throw.
        var main = new SceneObject("HUD").AddComponent<HUDMain>();
        Assert.Null(Record.Exception(() => _ = main.AmmoLabel));
        Assert.Null((object?)main.AmmoLabel);
        var built = EngineObject.Instantiate(HudTemplates.Hud()).GetComponent<HUDMain>()!;
        Assert.Same(built.ammoLabel, built.AmmoLabel);
    }

    [Fact]
    public void A_missing_template_fails_the_rooms_load()
    {
        using var room = new TargetRoom();
        // The template must go before Load, since Load is what builds the HUD from it.
        room.World.World.Resources.Unregister(SpawnHUDSystem.CrosshairsTemplate);
        Assert.ThrowsAny<Exception>(() => room.Load());
    }

    [Theory]
    [InlineData("Camera", "LID_HUD_TUTORIAL_CAMERA")]
    [InlineData("Movement", "LID_HUD_TUTORIAL_MOVEMENT")]
    [InlineData("Fire", "LID_HUD_TUTORIAL_FIRE")]
    [InlineData("Grenade", "LID_HUD_TUTORIAL_GRENADE")]
    [InlineData("MainTask", "LID_HUD_TUTORIAL_MAIN_TASK")]
    [InlineData("Mastery", "LID_HUD_TUTORIAL_MASTERY")]
    [InlineData("Abilities", "LID_HUD_TUTORIAL_ABILITIES")]
    [InlineData("Door", "LID_HUD_TUTORIAL_DOOR")]
    public void The_tutorial_hints_show_their_texts_in_the_players_language_once_initialised(string hint, string id)
    {
        // Only this row's id has a text, so a hint wired to another id would not show the expected
        // words.
        var texts = new Brask.Game.Tests.Ui.Binding.TwoLocaleLocalization().Add("en", id, "", "text of " + id);
        var tutorial = EngineObject.Instantiate(HudTemplates.Hud()).GetComponent<HUDMain>()!.hudTutorial!;
        // The label is found by its path in the template, for example Camera/Hint/Text. Renaming
        // any object on that path breaks the lookup.
        var label = tutorial.Transform.Find(hint + "/Hint/Text")!.SceneObject.GetComponent<Platform.Engine.UI.Label>()!;
        tutorial.Init(texts);
        Assert.Equal("text of " + id, label.Text);
        // Only the first call reads the texts.
        texts.Add("en", id, "", "changed");
        tutorial.Init(texts);
        Assert.Equal("text of " + id, label.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fade_animator_fires_its_transition_commands_with_the_target_state_and_disposes_them_with_itself(bool on)
    {
        var animator = new SceneObject("Animated").AddComponent<CanvasGroupSimpleAnimator>();
        var seen = new List<string>();
        // The commands are kept in locals because their disposal is checked after the animator's
        // object has been destroyed.
        var start = (Platform.Engine.Reactive.GatedCommand<bool>)animator.onTransitionStart;
        var finish = (Platform.Engine.Reactive.GatedCommand<bool>)animator.onTransitionFinished;
        Assert.Same(start, animator.onTransitionStart);
        using var a = start.AsObservable().Subscribe(v => seen.Add("start " + v));
        using var b = finish.AsObservable().Subscribe(v => seen.Add("finish " + v));
        // Forcing the state waits for no frame: start and then finish arrive within this call,
        // both with the target state.
        animator.ForceIsViewEnabled(on);
        Assert.Equal(new[] { "start " + on, "finish " + on }, seen);
        EngineObject.DestroyImmediate(animator.SceneObject);
        Assert.True(start.IsDisposed && finish.IsDisposed);
    }

    // Each character is a frame: 'p' a protection buff stands, 'n' only a buff of no effect, '-' none.
    [Theory]
    [InlineData("p", HUDVFXView.PassiveVFXState.ShouldStopped, true, 1)]
    [InlineData("pp", HUDVFXView.PassiveVFXState.ShouldStopped, true, 1)]
    [InlineData("p-", HUDVFXView.PassiveVFXState.Stopped, false, 1)]
    [InlineData("p-p", HUDVFXView.PassiveVFXState.ShouldStopped, true, 2)]
    [InlineData("-", HUDVFXView.PassiveVFXState.Stopped, false, 0)]
    [InlineData("n", HUDVFXView.PassiveVFXState.Stopped, false, 0)]
    public void A_passive_screen_effect_runs_while_each_frame_confirms_its_buff_and_restarts_when_it_comes_back(
        string frames, HUDVFXView.PassiveVFXState state, bool playing, int starts)
    {
        var view = EngineObject.Instantiate(HudTemplates.Hud()).GetComponentInChildren<HUDVFXView>(true)!;
        var buffs = Super.modifiersContext.GetGroup(Gameplay.ECS.ModifiersMatcher.BuffHUDVFX);
        // Before the first room step the view has no passive states, and handling the buffs must
        // cope with that.
        view.HandlePassiveBuffVfxs(buffs);
        Assert.Empty(view.PassiveStates);
        _room.Step();
        var effect = view.passiveVfxes[0]!;
        Assert.False(effect.SceneObject.ActiveSelf);
        var started = 0;
        foreach (var frame in frames)
        {
            var buff = frame == '-' ? null : Super.modifiersContext.CreateEntity();
            buff?.AddBuffHUDVFX(frame == 'p' ? Gameplay.HUD.PassiveHUDVFXType.Protection : Gameplay.HUD.PassiveHUDVFXType.None);
            // Held by a buff: played with its activity control off.
            var wasHeld = !effect.activityControl;
            // For "p-p" the first frame takes hold of the effect, the empty one releases it and
            // the third takes it again, so started is 2. For "pp" each frame has a new buff
            // entity, yet the effect stays held and started stays 1.
            view.HandlePassiveBuffVfxs(buffs);
            if (!effect.activityControl && !wasHeld) started++;
            buff?.Destroy();
        }
        // ShouldStopped is the state a confirmed frame leaves behind: the effect plays on, but the
        // next pass stops it unless a buff confirms it again.
        Assert.Equal(state, view.PassiveStates[0]);
        Assert.Equal(playing, !effect.activityControl);
        Assert.Equal(starts, started);
    }

    [Theory]
    [InlineData(Gameplay.HUD.HUDVFXType.Vampire, "Vampire")]
    [InlineData(Gameplay.HUD.HUDVFXType.Revive, "Revive")]
    [InlineData(Gameplay.HUD.HUDVFXType.Heal, "Heal")]
    public void A_one_shot_screen_effect_is_the_pooled_effect_of_its_type_played_out_over_its_duration(Gameplay.HUD.HUDVFXType type, string name)
    {
        var view = EngineObject.Instantiate(HudTemplates.Hud()).GetComponentInChildren<HUDVFXView>(true)!;
        _room.Step();
        // An effect sits at its type's enum value minus one; None has nothing to play, as the call
        // below shows.
        Brask.Game.Battle.Views.FXHandler effect = view.vfxes[(int)type - 1]!;
        Assert.Equal(name, effect.SceneObject.Name);
        Assert.False(effect.SceneObject.ActiveSelf);
        view.Play(Gameplay.HUD.HUDVFXType.None);
        Assert.False(effect.SceneObject.ActiveSelf);
        view.Play(type);
        Assert.True(effect.SceneObject.ActiveSelf);
        Assert.Equal(effect.duration, effect.countdown);
        // Twice the duration is only a limit for the loop, so an effect that never ends fails the
        // assert instead of hanging the test.
        var frames = (int)(effect.duration * 2 / BattleWorld.Dt);
        for (var i = 0; i < frames && effect.SceneObject.ActiveSelf; i++) _room.Step();
        Assert.False(effect.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_passive_screen_effect_stays_on_screen_as_long_as_its_buff_and_goes_once_the_buff_is_gone()
    {
        var view = EngineObject.Instantiate(HudTemplates.Hud()).GetComponentInChildren<HUDVFXView>(true)!;
        var buffs = Super.modifiersContext.GetGroup(Gameplay.ECS.ModifiersMatcher.BuffHUDVFX);
        _room.Step();
        var effect = view.passiveVfxes[0]!;
        var buff = Super.modifiersContext.CreateEntity();
        buff.AddBuffHUDVFX(Gameplay.HUD.PassiveHUDVFXType.Protection);
        // Well past the effect's own duration.
        var frames = (int)(effect.duration * 3 / BattleWorld.Dt);
        for (var i = 0; i < frames; i++)
        {
            // The buff has to be confirmed before every step, as the view holds the effect for one
            // pass at a time.
            view.HandlePassiveBuffVfxs(buffs);
            _room.Step();
        }
        Assert.True(effect.SceneObject.ActiveSelf);
        // Full alpha shows that the effect has not begun to fade, although its own duration is
        // long over.
        Assert.Equal(1f, effect.GetComponent<ScreenEffectFade>()!.canvasGroup!.Alpha);
        buff.Destroy();
        // The view is still called after the buff is destroyed, because its own pass is what
        // notices the loss and lets the effect run out.
        for (var i = 0; i < frames && effect.SceneObject.ActiveSelf; i++)
        {
            view.HandlePassiveBuffVfxs(buffs);
            _room.Step();
        }
        Assert.False(effect.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Mastery_steps_through_each_level_taking_its_share_of_the_duration()
    {
        var mastery = EngineObject.Instantiate(HudTemplates.Hud()).GetComponent<HUDMain>()!.Mastery;
        var now = 0f;
        // The view reads its time from this closure, so At moves the clock first and then steps
        // the room to make the view look at it.
        mastery.clock = () => now;
        {
            mastery.Init(new Brask.Game.Tests.App.Fakes.NullLocalization(), _room.Run);
            // A duration of zero sets level 1 and a quarter at once, which gives the animation
            // below its starting point.
            mastery.UpdateFromValue(1, 0.25f, 0f);
            mastery.UpdateFromValue(3, 0.5f, 3f);
            Assert.Equal(mastery.LevelText(1), mastery.label!.Text);
            void At(float t) { now = t; _room.Step(); }
            // Steps of 0.75, 1 and 0.5 of the 2.25 levels to go: 1, 1.333 and 0.667 s, each from the frame the last ended.
            At(0.99f);
            Assert.Equal(mastery.LevelText(1), mastery.label.Text);
            At(1.001f);
            Assert.Equal(mastery.LevelText(2), mastery.label.Text);
            // The second step began at 1.001, not at 1, so it ends near 1.001 + 1.333 = 2.334:
            // level 2 still stands at 2.332 and level 3 shows at 2.336.
            At(2.332f);
            Assert.Equal(mastery.LevelText(2), mastery.label.Text);
            At(2.336f);
            Assert.Equal(mastery.LevelText(3), mastery.label.Text);
            // The last step runs from 2.336 for 0.667 seconds, to about 3.003, so the slider is
            // short of 0.5 at 2.99 and has reached it at 3.01.
            At(2.99f);
            Assert.True(mastery.slider!.slider!.Value < 0.5f);
            At(3.01f);
            Assert.Equal(0.5f, mastery.slider!.slider!.Value, 4);
        }
    }
}

/// <summary>The first battle's hints speak of the desktop's controls, not of a phone's touches.</summary>
[Collection(EngineCollection.Name)]
public sealed class TutorialHintTextTests : IDisposable
{
    /// <summary>
    /// Held only for its lifetime: it is built before the test and disposed after it.
    /// </summary>
    readonly BattleWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Every_tutorial_hint_names_desktop_controls_and_no_touch_gesture()
    {
        var hud = EngineObject.Instantiate(HudTemplates.Hud());
        var view = hud.GetComponent<HUDMain>()!.hudTutorial!;
        // The hints read the content's English texts when the view is initialised.
        var english = new Brask.Game.Tests.Ui.Binding.TwoLocaleLocalization();
        // Goes five folders up from the test's output folder and then into content, so moving the
        // project or changing the output depth breaks the path.
        var file = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "texts", "en.json"));
        // The pattern relies on the exact order and spacing of the three fields and takes only
        // entries with an empty context. A value ends at its first quote, so an escaped quote
        // would cut the text short.
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), "\"_id\": \"(LID_HUD_TUTORIAL_[A-Z_]+)\", \"_context\": \"\", \"_value\": \"([^\"]*)\""))
            english.Add("en", m.Groups[1].Value, "", m.Groups[2].Value);
        view.Init(english);
        var tutorial = view.SceneObject;
        // Inactive labels are included because Init switches the step groups off.
        var texts = tutorial.GetComponentsInChildren<Platform.Engine.UI.Label>(includeInactive: true).Select(l => l.Text).ToList();
        // Without this check, a search that found no labels would let the loop below pass without
        // testing anything.
        Assert.True(texts.Count >= 4, string.Join(" | ", texts));
        foreach (var text in texts)
            Assert.DoesNotMatch(@"(?i)\b(drag|joystick|tap|swipe|touch)\b", text);
        var all = string.Join(" | ", texts);
        foreach (var control in new[] { "mouse", "W A S D", "Shift", "Q", "R" })
            Assert.Contains(control, all);
    }
}

/// <summary>How the hints find the groups their steps name: relative to the view, or from a scene root.</summary>
[Collection(EngineCollection.Name)]
public sealed class TutorialHintPathTests : IDisposable
{
    readonly BattleWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A path without a leading slash is looked up below the view, so "Far" is not found there.
    /// With a slash it starts at a scene root, which need not be the view's own. An empty path
    /// finds nothing.
    /// </summary>
    [Theory]
    [InlineData("Near", "Near")]
    [InlineData("/Hud Root/Tutorial/Near", "Near")]
    [InlineData("/Elsewhere/Far", "Far")]
    [InlineData("Far", null)]
    [InlineData("/Hud Root/Far", null)]
    [InlineData("", null)]
    public void A_step_group_is_found_by_its_path_from_the_view_or_from_any_scene_root(string path, string? found)
    {
        var root = Platform.Engine.UI.UiObjects.Create("Hud Root", (Transform?)null);
        var view = Platform.Engine.UI.UiObjects.Create("Tutorial", root);
        var groups = new Dictionary<string, SceneObject>
        {
            ["Near"] = Platform.Engine.UI.UiObjects.Create("Near", view).SceneObject,
            ["Far"] = Platform.Engine.UI.UiObjects.Create("Far", Platform.Engine.UI.UiObjects.Create("Elsewhere", (Transform?)null)).SceneObject,
        };
        var tutorial = view.SceneObject.AddComponent<HUDTutorial>();
        tutorial.tutorialConfig = new HUDTutorialConfig { configs = { new() { step = TutorialStep.TUTORIAL_CAMERA, containerPath = path } } };
        // Init switches every step's group off; the step then switches its own group on from the cache.
        tutorial.Init(null);
        // Being switched off is the sign that Init found a group; where found is null, both groups
        // stay on.
        foreach (var (name, group) in groups) Assert.Equal(name != found, group.ActiveSelf);
        // When the path found no group, this call must still get through. Nothing was switched off
        // in that case, so both groups are active at the end of every row.
        tutorial.UpdateTutorialStep(TutorialStep.TUTORIAL_CAMERA);
        Assert.All(groups.Values, g => Assert.True(g.ActiveSelf));
    }
}
