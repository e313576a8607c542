/*
 * Covers the floating damage numbers and the banner that names special hits. Most tests put damage
 * events into a loaded room with Hit and then call Frame, which runs UpdateDamageLabelsSystem once
 * and clears the events. The results are read from the label view's pool and from a fake banner
 * that the constructor puts in place of the HUD's own. Label movement is advanced separately
 * through the view's Step, so a test decides how much time passes between hits. The real banner
 * queue and the edge cases of an empty pool or queue are tested directly on their components.
 */
using System.Numerics;
using Brask.Game.Battle.Hud;
using Brask.Game.Battle.Views;
using Brask.Game.Tests.Battle;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public sealed class DamageLabelsTests : IDisposable
{
    readonly TargetRoom _room = new TargetRoom().Load();
    readonly FakeBanner _banner = new();

    /// <summary>
    /// Gives each kind of special hit its own text, so that a banner assertion can tell which one
    /// was chosen. The text in the reference has to be set before the first Frame reads it.
    /// </summary>
    public DamageLabelsTests()
    {
        var reference = _room.Room.UniqueEntity.serviceLocator.config.Reference!;
        reference.damageCriticalText = "LID_CRIT";
        reference.damageHeadshotText = "LID_HEAD";
        reference.damageHeadshotCriticalText = "LID_HEAD_CRIT";
        reference.damageInstantKillText = "LID_KILL";
        _room.Room.HUDEntity.ReplaceDamageTypeLabel(_banner, "");
    }

    public void Dispose() => _room.Dispose();

    DamageLabelsView Labels => (DamageLabelsView)_room.Room.Contexts.hUD.GetEntities().Single(e => e.hasGameplayDamageLabels).gameplayDamageLabels.view;

    /// <summary>
    /// Queues one hit by the player, placed one unit above the target's position. Nothing is shown
    /// until Frame runs the system.
    /// </summary>
    void Hit(GameEntity target, float damage, HitEffectType type = HitEffectType.Body, bool critical = false, bool instantKill = false)
    {
        var e = _room.Room.Contexts.events.CreateEntity();
        e.AddDamageEvent(_room.Player.character.id, target.character.id, damage, null, null, type, critical, target.transform.transform.Position + Vector3.UnitY,
            Vector3.Zero, Brask.Reference.Battle.DamageSourceType.Weapon, null, null, null);
        e.isInstantKill = instantKill;
    }

    /// <summary>
    /// Destroys the events after the system has run; left in place, they would be counted again by
    /// the next Frame.
    /// </summary>
    void Frame()
    {
        new UpdateDamageLabelsSystem(_room.Room.SuperContext).Execute();
        foreach (var e in _room.Room.Contexts.events.GetGroup(EventsMatcher.DamageEvent).GetEntities()) e.Destroy();
    }

    /// <summary>
    /// Halves go to the even neighbour: 12.5 becomes 12 but 13.5 becomes 14, and 123456.5 becomes
    /// 123456. A hit for 0 still gets a label.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(12.5f, "12")]
    [InlineData(13.5f, "14")]
    [InlineData(99.6f, "100")]
    [InlineData(123456.5f, "123456")]
    public void A_hit_on_a_bot_shows_its_amount_rounded_half_to_even(float damage, string text)
    {
        _room.Step();
        Hit(_room.Bot!, damage);
        Frame();
        var shown = Labels.Labels.Where(l => l.lifeTimeLeft > 0f).ToList();
        Assert.Equal(text, Assert.Single(shown).Text);
        Assert.Equal(DamageLabelView.DamageType.Regular, shown[0].Type);
        Assert.Equal(DamageLabelsView.FormatAmount(damage), text);
        // The same everyday amount again is the same text, not a new one per hit; huge ones are written each time.
        if (damage < 10_000f) Assert.Same(DamageLabelsView.FormatAmount(damage), DamageLabelsView.FormatAmount(damage));
    }

    /// <summary>
    /// Calls the view without the system, so the style, screen position and world point arrive
    /// exactly as passed in. The label does not drift, as its velocity is zero, and 7.5 becomes the
    /// even 8.
    /// </summary>
    [Theory]
    [InlineData(DamageLabelView.DamageType.Regular, 7.5f, "8")]
    [InlineData(DamageLabelView.DamageType.Headshot, 3f, "3")]
    [InlineData(DamageLabelView.DamageType.Critical, 0f, "0")]
    public void ShowDamage_shows_a_label_of_the_given_style_where_it_is_told(DamageLabelView.DamageType type, float damage, string text)
    {
        _room.Step();
        var world = new Vector3(1, 2, 3);
        Labels.ShowDamage(damage, new Vector3(40, 50, 0), world, type);
        var label = Assert.Single(Labels.Labels, l => l.lifeTimeLeft > 0f);
        Assert.Equal((type, text, world, Vector3.Zero), (label.Type, label.Text, label.followPosition, label.velocity));
        Assert.Equal(new Vector3(40, 50, 0), label.Transform.Position);
    }

    [Fact]
    public void A_label_stands_on_screen_where_its_hit_point_is_and_keeps_its_size_as_it_follows()
    {
        _room.Step();
        var camera = _room.Player.camera.camera;
        Hit(_room.Bot!, 5f);
        Frame();
        var label = Labels.Labels.Single(l => l.lifeTimeLeft > 0f);
        // Taken once at the start, so that a change of size building up over several frames would
        // show as well.
        var size = label.RectTransform!.Rect.Size;
        // Each frame places the label at its world point, then moves that point on by the drift.
        var point = label.followPosition + label.labelOffset;
        for (var frame = 0; frame < 3; frame++)
        {
            var expected = camera.WorldToScreenPoint(point);
            var shown = HudSpace.ScreenOf(label.Transform);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), shown) < 1f, $"frame {frame}: at {shown}, the hit point at {expected}");
            Assert.Equal(size, label.RectTransform.Rect.Size);
            // Read before the step, because the step places the label at this point and then moves
            // the offset on. Reading it afterwards would put the expectation one drift ahead of
            // the label.
            point = label.followPosition + label.labelOffset;
            Labels.Step(0.1f);
        }
    }

    [Fact]
    public void Numbers_of_hits_at_one_spot_rise_away_from_it_instead_of_piling_on_it()
    {
        // The template's view, as the HUD spawns it.
        _room.Step();
        var camera = _room.Player.camera.camera;
        // Five hits in one frame share the same hit point, which is the case where the numbers
        // would cover each other.
        for (var i = 0; i < 5; i++) Hit(_room.Bot!, 5f + i);
        Frame();
        var labels = Labels.Labels.Where(l => l.lifeTimeLeft > 0f).ToList();
        Assert.Equal(5, labels.Count);
        // The drift gathers in labelOffset, so followPosition on its own still gives the hit
        // point.
        var hit = camera.WorldToScreenPoint(labels[0].followPosition);
        // Half a second at 60 frames a second.
        for (var frame = 0; frame < 30; frame++) Labels.Step(1f / 60f);
        foreach (var label in labels)
        {
            var shown = HudSpace.ScreenOf(label.Transform);
            // Distance alone would also accept numbers that sink or slide sideways, so the height
            // is checked separately.
            Assert.True(Vector2.Distance(shown, new Vector2(hit.X, hit.Y)) > 30f, $"a number at {shown}, the hit at {hit}");
            Assert.True(shown.Y > hit.Y, $"a number at {shown} below the hit at {hit}");
        }
    }

    [Fact]
    public void The_player_s_own_wounds_get_no_number_and_the_33rd_hit_takes_the_label_with_the_least_life_left()
    {
        _room.Step();
        Hit(_room.Player, 10f);
        Frame();
        Assert.DoesNotContain(Labels.Labels, l => l.lifeTimeLeft > 0f);
        Assert.Equal(32, Labels.Labels.Count);
        // The short step after each hit gives every label a different remaining life. By the end
        // the first has aged 32 × 0.01 = 0.32 s and the last 0.01 s, so the first is the one to be
        // taken over.
        for (var i = 0; i < 32; i++)
        {
            Hit(_room.Bot!, i + 1);
            Frame();
            Labels.Step(0.01f);
        }
        var oldest = Labels.Labels[0];
        Assert.Equal("1", oldest.Text);
        Hit(_room.Bot!, 77f);
        Frame();
        Assert.Equal("77", oldest.Text);
        // The reused label starts again with a full life instead of keeping what its former hit
        // had left.
        Assert.Equal(Labels.labelLifeTime, oldest.lifeTimeLeft);
    }

    [Fact]
    public void A_frame_queues_every_instant_kill_and_at_most_one_critical_or_headshot_banner()
    {
        _room.Step();
        var bot = _room.Bot!;
        // Three critical hits in the same frame share a single banner.
        Hit(bot, 5f, critical: true);
        Hit(bot, 5f, critical: true);
        Hit(bot, 5f, critical: true);
        Frame();
        Assert.Equal(new[] { "LID_CRIT" }, _banner.Texts);
        _banner.Texts.Clear();
        // A critical headshot has a text of its own, which replaces the separate critical and
        // headshot texts.
        Hit(bot, 5f, HitEffectType.Head, critical: true);
        Frame();
        Assert.Equal(new[] { "LID_HEAD_CRIT" }, _banner.Texts);
        Assert.Contains(Labels.Labels, l => l.lifeTimeLeft > 0f && l.Type == DamageLabelView.DamageType.Critical);
        _banner.Texts.Clear();
        // Both kills are queued, and the headshot between them gets no banner in the same frame.
        Hit(bot, 5f, instantKill: true);
        Hit(bot, 5f, HitEffectType.Head);
        Hit(bot, 5f, instantKill: true);
        Frame();
        Assert.Equal(new[] { "LID_KILL", "LID_KILL" }, _banner.Texts);
    }

    [Fact]
    public void The_banner_queue_holds_three_and_replaces_its_last_and_the_shown_one_ends_early_when_others_wait()
    {
        var banner = EngineObject.Instantiate(HudTemplates.Hud()).GetComponent<HUDMain>()!.DamageTypeLabel;
        banner.maxShowTime = 2f;
        banner.minShowTime = 0.5f;
        banner.SetText("a");
        // "a" has been shown for 1 s, past the minimum of 0.5 but short of the maximum of 2. It
        // stays because nothing is waiting.
        banner.Step(1f);
        Assert.Equal(new[] { "a" }, banner.Messages);
        banner.SetText("b");
        banner.SetText("c");
        // The queue is full with a, b and c, so d takes the place of c, the last one. The message
        // on show keeps its place at the front.
        banner.SetText("d");
        Assert.Equal(new[] { "a", "b", "d" }, banner.Messages);
        // With others waiting, the minimum time is enough, so at 1.01 s "a" gives way to "b".
        banner.Step(0.01f);
        Assert.Equal(new[] { "b", "d" }, banner.Messages);
        Assert.Equal("b", banner.label!.Text);
        // 0.5 s is the minimum for "b" while "d" waits; "d" then has nothing behind it and needs
        // the full 2 s.
        banner.Step(0.5f);
        banner.Step(2f);
        Assert.Empty(banner.Messages);
        Assert.False(banner.IsShown);
    }
}

/// <summary>A hit that finds no label to take shows nothing.</summary>
[Collection(EngineCollection.Name)]
public sealed class DamageLabelPoolTests : IDisposable
{
    readonly BattleWorld _world = new();
    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(false, 32)] // before the view's first frame builds the pool
    [InlineData(true, 0)]
    public void A_hit_without_a_built_or_with_an_empty_pool_shows_nothing(bool started, int size)
    {
        var root = new SceneObject("Labels");
        UiObjects.EnsureRect(root);
        var view = root.AddComponent<DamageLabelsView>();
        view.maxNumLabels = size;
        view.DamageLabel = UiObjects.Create("Label", root.Transform).SceneObject.AddComponent<DamageLabelView>();
        // Without a first frame the view has not built its pool, so the hit meets labels that do
        // not exist yet.
        if (!started) root.SetActive(false);
        view.Init(new SceneObject("Hud").AddComponent<Camera>(), new SceneObject("Cam").AddComponent<Camera>());
        if (started) _world.World.Step(1f / 30f);
        // Both ways into the view are tried, since each has to find a label for itself.
        view.SetDamage(10f, 0f, Vector3.UnitZ, HitEffectType.Body, false, true);
        view.ShowDamage(10f, Vector3.Zero, Vector3.UnitZ, DamageLabelView.DamageType.Regular);
        // The sample label is left out of the search because it is the template and not a label
        // taken for a hit. Inactive children are searched too, so the root being switched off does
        // not hide a mistake.
        Assert.DoesNotContain(root.GetComponentsInChildren<DamageLabelView>(true), l => l != view.DamageLabel && l.IsActive);
    }
}

/// <summary>The banner queue with room for no message.</summary>
[Collection(EngineCollection.Name)]
public sealed class DamageBannerQueueTests : IDisposable
{
    readonly BattleWorld _world = new();
    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_queue_of_size_zero_takes_a_message_without_failing()
    {
        var banner = new SceneObject("Banner").AddComponent<DamageTypeLabel>();
        banner.maxQueueSize = 0;
        // With no message queued there is no last one to drop: the list's removal at −1 would throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<string>().RemoveAt(-1));
        // The message is shown even though the queue has no room for it.
        banner.SetText("HEADSHOT");
        Assert.True(banner.IsShown);
    }
}
