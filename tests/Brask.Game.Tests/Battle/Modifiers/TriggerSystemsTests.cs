/*
 * Checks when each kind of trigger raises a buff and when it takes it back, by counting the buff
 * entities left after each frame. Each test builds its own ModifierRoom, adds a character with one
 * modifier record, changes the world between frames and compares the counts with an expected
 * sequence. The buff is WeaponSpeed throughout, as only its presence matters. The meaning of the
 * record's t1 and t2 depends on the trigger type, so a number from one test can't be carried over
 * to another.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Engine;
using Portable.Reference.Modifiers;
using static Brask.Game.Tests.Battle.Modifiers.ModifierRoom;

namespace Brask.Game.Tests.Battle.Modifiers;

/// <summary>
/// xUnit doesn't run classes of the same collection in parallel with each other, which keeps tests
/// that use the engine apart.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TriggerSystemsTests
{
    [Fact]
    public void Once_per_room_with_two_uses_gives_one_frame_of_buff_in_each_of_the_first_two_rooms()
    {
        // Created outside the loop because the uses are counted in the run, not in the room: rooms
        // 0 and 1 spend the two uses and room 2 gets none.
        var run = new RunData(new EmptyGameplayDrop());
        var record = Record(TriggerEffectType.OncePerRoom, BuffType.WeaponSpeed, t1: 2f);
        var perRoom = new List<List<int>>();
        for (var roomIndex = 0; roomIndex < 3; roomIndex++)
        {
            using var room = new ModifierRoom(run);
            room.Add(record, room.Character());
            var counts = new List<int>();
            for (var f = 0; f < 3; f++)
            {
                room.Frame();
                counts.Add(room.Buffs.Count());
            }
            perRoom.Add(counts);
        }
        Assert.Equal(new[] { 1, 0, 0 }, perRoom[0]);
        Assert.Equal(new[] { 1, 0, 0 }, perRoom[1]);
        Assert.Equal(new[] { 0, 0, 0 }, perRoom[2]);
    }

    [Fact]
    public void Health_amount_holds_while_at_or_below_the_threshold_and_never_in_the_first_frame()
    {
        using var room = new ModifierRoom();
        var player = room.Character(health: 20f);
        room.Add(Record(TriggerEffectType.HealthAmount, BuffType.WeaponSpeed, t1: 30f), player);
        // Health 20 is already under the threshold of 30, yet the first frame gives no buff; the
        // second one does.
        room.Frame();
        Assert.Empty(room.Buffs);
        room.Frame();
        Assert.Single(room.Buffs);
        player.health.health = 29.9f;
        room.Frame();
        Assert.Single(room.Buffs);
        // Going above the threshold takes the buff away in the very next frame, with no window
        // running on.
        player.health.health = 31f;
        room.Frame();
        Assert.Empty(room.Buffs);
    }

    /// <summary>
    /// With a count of 2 and healths 10, 10, 10, 80, 10, the first two frames use up the limit, so
    /// the third has no buff although health is still low. A count of 0 means no limit for this
    /// trigger, whereas RunData.HandleModifierUsage refuses a limit of 0.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 10f, 10f, 80f, 10f }, new[] { 1, 0, 0, 0 })]
    [InlineData(2, new[] { 10f, 10f, 10f, 80f, 10f }, new[] { 1, 1, 0, 0, 0 })]
    [InlineData(2, new[] { 10f, 80f, 10f, 80f, 10f }, new[] { 1, 0, 1, 0, 0 })]
    [InlineData(0, new[] { 10f, 10f, 80f, 10f }, new[] { 1, 1, 0, 1 })]
    public void A_limited_health_amount_spends_one_use_in_every_frame_at_or_below_the_threshold(int usageCount, float[] healths, int[] buffs)
    {
        var run = new RunData(new EmptyGameplayDrop());
        using var room = new ModifierRoom(run);
        var player = room.Character(health: 10f);
        room.Add(Record(TriggerEffectType.HealthAmount, BuffType.WeaponSpeed, t1: 30f, t2: usageCount), player);
        // Gets past the first frame, in which this trigger never holds. It spends no use: with a
        // count of 1 the first listed frame still has its buff.
        room.Frame();
        var seen = new List<int>();
        foreach (var health in healths)
        {
            player.health.health = health;
            room.Frame();
            seen.Add(room.Buffs.Count());
        }
        Assert.Equal(buffs, seen);
    }

    [Fact]
    public void Time_trigger_fires_after_each_period_and_lasts_its_window()
    {
        using var room = new ModifierRoom();
        // Here t1 is the length of the window and t2 the period, both in seconds.
        room.Add(Record(TriggerEffectType.Time, BuffType.WeaponSpeed, t1: 3f, t2: 10f), room.Character());
        var on = new List<int>();
        for (var f = 0; f < 300; f++)
        {
            room.Frame(0.1f);
            if (room.Buffs.Any()) on.Add(f);
        }
        Assert.NotEmpty(on);
        // More than 10 s accumulated first at frame 101 (time counts after the check); a 3 s window at 0.1 s is 31 frames.
        Assert.InRange(on[0], 100, 102);
        // Counts consecutive frames from the first hit and stops at the first gap, which gives the
        // length of one window.
        var firstRun = on.TakeWhile((f, i) => f == on[0] + i).Count();
        Assert.InRange(firstRun, 31, 32);
        // The first window is at most 32 frames long, so a hit more than 90 frames after its start
        // belongs to a later firing.
        Assert.Contains(on, f => f > on[0] + 90);
    }

    [Fact]
    public void Movement_fires_at_once_and_then_each_time_the_master_travels_farther_than_the_distance()
    {
        using var room = new ModifierRoom();
        var player = room.Character();
        var body = new SceneObject("p");
        player.AddTransform(body.Transform);
        room.Add(Record(TriggerEffectType.Movement, BuffType.WeaponSpeed, t1: 5f), player);
        var seen = new List<int>();
        // The first frame fires and sets the starting point at 0. Positions 4 and 5 aren't farther
        // than 5; 5.1 is, and becomes the new starting point. From there 9 is only 3.9 away, while
        // 10.2 is 5.1 away and fires again.
        foreach (var x in new[] { 0f, 0f, 4f, 5f, 5.1f, 5.1f, 9f, 10.2f })
        {
            body.Transform.Position = new Vector3(x, 0, 0);
            room.Frame();
            seen.Add(room.Buffs.Count());
        }
        Assert.Equal(new[] { 1, 0, 0, 0, 1, 0, 0, 1 }, seen);
    }

    [Fact]
    public void Kill_with_a_zero_window_keeps_one_buff_while_kills_come_and_names_the_first_target()
    {
        using var room = new ModifierRoom();
        var player = room.Character();
        room.Add(Record(TriggerEffectType.Kill, BuffType.WeaponSpeed, t1: 0f), player);
        // Each event is flagged for deletion at once, so it lives for one pass; otherwise the same
        // kill would be there again in the next frame.
        void Kills(params uint[] targets)
        {
            foreach (var t in targets)
            {
                var e = room.Contexts.events.CreateEntity();
                e.AddKillEvent(player.character.id, t, null, null, null);
                e.isToDelete = true;
            }
        }
        room.Frame(before: () => Kills(7, 8));
        var buff = Assert.Single(room.Buffs);
        Assert.Equal(7u, buff.buff.targetCharacterId);
        room.Frame(before: () => Kills(9));
        // The same entity must survive: a kill in the following frame prolongs the buff instead of
        // replacing it.
        Assert.Same(buff, Assert.Single(room.Buffs));
        room.Frame();
        Assert.Empty(room.Buffs);
    }

    [Fact]
    public void Inactive_events_are_not_seen()
    {
        using var room = new ModifierRoom();
        var player = room.Character();
        room.Add(Record(TriggerEffectType.DashStart, BuffType.WeaponSpeed, t1: 0f), player);
        room.Frame(before: () =>
        {
            var e = room.Contexts.events.CreateEntity();
            e.AddStartDashEvent(player.character.id);
            // The event is otherwise a valid dash start of this player, so the inactive flag alone
            // keeps the trigger from firing.
            e.isInactive = true;
            e.isToDelete = true;
        });
        Assert.Empty(room.Buffs);
    }

    /// <summary>
    /// The chargers have 1 of 2 charges. One with 0.5 s passed counts as recharging, one with 0
    /// doesn't, and two recharging together give no buff.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, true)]
    [InlineData(1, 0f, false)]
    [InlineData(2, 0.5f, false)]
    public void Dash_cooldown_holds_only_with_exactly_one_recharging_charger(int chargers, float passed, bool expected)
    {
        using var room = new ModifierRoom();
        for (var i = 0; i < chargers; i++) room.Charger(dash: true, 2, 1, passed: passed);
        room.Add(Record(TriggerEffectType.DashCooldown, BuffType.WeaponSpeed), room.Character());
        room.Frame();
        Assert.Equal(expected, room.Buffs.Any());
    }

    [Fact]
    public void A_dead_master_loses_the_buff()
    {
        using var room = new ModifierRoom();
        var player = room.Character();
        var modifier = room.Add(Record(TriggerEffectType.Permanent, BuffType.WeaponSpeed), player);
        room.Frame();
        Assert.Single(room.Buffs);
        player.isDead = true;
        room.Frame();
        Assert.Empty(room.Buffs);
        // The modifier outlives its buff: its link goes back to 0 and it becomes inactive, so it
        // no longer points to a destroyed entity.
        Assert.Equal(0u, modifier.modifier.buffId);
        Assert.False(modifier.modifier.isActive);
    }
}
