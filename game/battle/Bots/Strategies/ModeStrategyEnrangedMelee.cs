using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Bots.Strategies;

/// <summary>The melee strategy of a bot that turns enraged: at reset it hands its rage parameters to the rage control.</summary>
public sealed class ModeStrategyEnrangedMelee : ModeStrategyMelee
{
    public ModeStrategyEnrangedMelee(IMind mind) : base(mind)
    {
    }

    public override void Reset()
    {
        StartIdle();
        var bot = mc.botEntity;
        if (bot.isEnraged || bot.hasRageControl) return;
        if (mc.config.attacks.First<RageParamsRef>() is { } rage) bot.AddRageControl(rage);
    }

    public override string GetDbgStr() => "PvE(EnragedMelee) [" + state + "]";
}
