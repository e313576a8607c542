namespace Brask.Game.Battle.Bots.Executors;

/// <summary>The melee pursuit of the brute's stomp: the hit is measured from its leg.</summary>
public sealed class PursuitStrategyStomp : PursuitStrategyMelee
{
    public PursuitStrategyStomp(IMind mind) : base(mind)
    {
    }

    protected override void DamageTarget()
    {
        var bot = mc.botEntity;
        if (bot.hasBruteSniperAnimation) DamageFrom(bot.bruteSniperAnimation.bruteSniperAnimation.legPosition);
    }
}
