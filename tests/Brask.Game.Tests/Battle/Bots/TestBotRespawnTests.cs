using System.Numerics;
using Brask.Game.Battle.Bots.Systems;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>The test map refills its moving test bots once every one of them is gone.</summary>
[Collection(EngineCollection.Name)]
public sealed class TestBotRespawnTests
{
    [Fact]
    public void The_bots_after_the_target_spawn_in_a_row_and_come_back_when_all_are_gone()
    {
        using var room = new TargetRoom();
        var id = room.Records.Bot.id.id!;
        room.Records.Bot.prototype!.pveBotType = _Portable._Reference.Gameplay.BotType.Joe;
        room.Load(new List<string> { id, id, "", id });
        room.Step();
        var moving = room.Game.GetEntities().Where(e => e.hasBot && !e.isStaticBot).ToList();
        Assert.Equal(2, moving.Count);
        Assert.Single(room.Game.GetEntities(), e => e.isStaticBot);
        var xs = moving.Select(b => b.characterState.position).OrderBy(p => p.X).ToArray();
        // One row from x = 10, 5 units a bot; the empty entry spawns nothing and takes no place.
        Assert.Equal(10f, xs[0].X, 3);
        Assert.Equal(15f, xs[1].X, 3);
        Assert.All(xs, p => Assert.Equal(10f, p.Z, 3));

        // One left, even dead, keeps the row from coming back.
        moving[0].isToDelete = true;
        moving[1].isDead = true;
        room.Step();
        Assert.Single(room.Game.GetEntities(), e => e.hasBot && !e.isStaticBot);
        moving[1].isToDelete = true;
        room.Step(2);
        Assert.Equal(2, room.Game.GetEntities().Count(e => e.hasBot && !e.isStaticBot && !e.isDead));
    }

    [Theory]
    [InlineData(0, 10f, 10f)]
    [InlineData(4, 30f, 10f)]
    // Past the fifth the row would leave the room: a further row nearer the entry.
    [InlineData(5, 10f, 6f)]
    [InlineData(18, 25f, -2f)]
    public void Test_bots_stand_in_rows_of_five_inside_the_room(int k, float x, float z)
    {
        var p = TestBotRespawnSystem.RowPosition(k);
        Assert.Equal(new Vector3(x, 0.2f, z), p);
    }

    [Fact]
    public void An_unknown_test_bot_fails_naming_it()
    {
        using var room = new TargetRoom();
        var id = room.Records.Bot.id.id!;
        room.Load(new List<string> { id, "bot_nowhere" });
        var system = new TestBotRespawnSystem(room.Room.SuperContext);
        var e = Assert.Throws<InvalidOperationException>(system.Execute);
        Assert.Contains("\"bot_nowhere\"", e.Message);
        Assert.Contains(id, e.Message);
    }
}
