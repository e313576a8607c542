/*
 * Plays a whole kill through the real battle loop: aim, automatic fire, death, kill count and
 * removal of the body. Everything advances by stepping the room, so the assertions depend on the
 * order and number of steps.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;

namespace Brask.Game.Tests.Battle.Damage;

[Collection(EngineCollection.Name)]
public sealed class TargetKillTests : IDisposable
{
    private readonly TargetRoom _room = new TargetRoom(botHp: 100f, playDeathDuration: 0.5f).Load();

    public void Dispose() => _room.Dispose();

    [Fact]
    public void A_player_aimed_at_the_target_fires_by_itself_kills_it_and_the_body_goes_after_the_death_time()
    {
        var bot = _room.Bot!;
        Assert.Equal(100f, bot.health.health);
        // The recoil turns the view after each shot; the player keeps the aim on the bot like a player would.
        var aim = bot.transform.transform.Position + new Vector3(0f, 0.9f, 0f);
        void StepAimed() { _room.LookAt(aim); _room.Step(); }
        StepAimed();
        StepAimed();
        Assert.True(_room.Player.hasPlayerCameraRaycastHit, "the aim ray names the bot");
        Assert.True(_room.Player.playerCameraRaycastHit.isPartHit);
        Assert.True(bot.health.health < 100f, "the first shot went off without a fire button");
        // The limit of 60 steps keeps a failed kill from looping forever; the message then reports
        // 61, since the last check still increments the counter.
        var frames = 0;
        while (!bot.isDead && frames++ < 60) StepAimed();
        Assert.True(bot.isDead, $"health {bot.health.health} after {frames} frames");
        Assert.Equal(1, _room.Run.enemiesKilledCount);
        Assert.True(bot.hasPlayDeathProgress);
        // The removal must fall after the 10th and no later than the 20th step from here.
        _room.Step(10);
        Assert.True(bot.isEnabled, "the body stays for its death time (0.5 s)");
        _room.Step(10);
        Assert.False(bot.isEnabled, "the dead bot is removed after its death time");
    }
}
