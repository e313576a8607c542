/*
 * Loads the target room with a list of bot ids and checks which bots a step of the room creates
 * from it, where they stand and when they return. The first entry stands apart as the target, and
 * the entries after it form the moving row that the tests select with hasBot and not isStaticBot.
 * One test drives the respawn system directly to see the lookup error for an unknown id.
 */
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
        // The first id becomes the static target and the blank one yields no bot, so four entries
        // give two moving bots.
        room.Load(new List<string> { id, id, "", id });
        room.Step();
        var moving = room.Game.GetEntities().Where(e => e.hasBot && !e.isStaticBot).ToList();
        Assert.Equal(2, moving.Count);
        Assert.Single(room.Game.GetEntities(), e => e.isStaticBot);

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
    [InlineData("b,b,,b", new[] { 15f, 20f })]
    [InlineData("b,b,b,b,b,b", new[] { 15f, 20f, 25f, 30f, 35f })]
    [InlineData(",b", new[] { 15f })]
    [InlineData("b", new float[0])]
    public void The_bots_after_the_target_stand_in_a_row_at_z_10_from_x_15_five_apart(string entries, float[] xs)
    {
        using var room = new TargetRoom();
        var id = room.Records.Bot.id.id!;
        room.Records.Bot.prototype!.pveBotType = _Portable._Reference.Gameplay.BotType.Joe;
        room.Load(entries.Split(',').Select(e => e == "b" ? id : "").ToList());
        room.Step();
        // Sorted by X so that the comparison doesn't depend on the order in which entities are
        // returned. A blank entry leaves no gap: "b,b,,b" gives 15 and 20, not 15 and 25.
        var moving = room.Game.GetEntities().Where(e => e.hasBot && !e.isStaticBot).Select(b => b.characterState.position).OrderBy(p => p.X).ToArray();
        Assert.Equal(xs, moving.Select(p => MathF.Round(p.X, 3)));
        Assert.All(moving, p => Assert.Equal(10f, p.Z, 3));
    }

    [Fact]
    public void An_unknown_test_bot_fails_with_the_reference_lookup_error()
    {
        using var room = new TargetRoom();
        var id = room.Records.Bot.id.id!;
        room.Load(new List<string> { id, "bot_nowhere" });
        var system = new TestBotRespawnSystem(room.Room.SuperContext);
        // The system is executed directly rather than through a room step, so the exception
        // reaches the assertion itself.
        var e = Assert.Throws<KeyNotFoundException>(system.Execute);
        Assert.Equal("The given key 'bot_nowhere' was not present in the dictionary.", e.Message);
    }
}
