namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the record of a bot attack until the battle records land.</summary>
public class BotAttackRef : EntityRef
{
}
