namespace Brask.Game.Battle.Bots;

/// <summary>What a finished executor reports to the executor below it, the one that pushed it.</summary>
public enum ExecutorResult
{
    None = 0,
    StartMatchWaitingCompleted = 1,
    ScriptedLogicCompleted = 2,
    TargetIsInvalid = 3,
    MovementCompleted = 4,
    MovementImpossible = 5,
    NoPath = 6,
    PursuitTimeout = 7,
    InvalidBot = 8,
    TaskComplete = 9,
}
