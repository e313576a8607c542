namespace Brask.Game.Battle.Bots;

/// <summary>A bot's mind: a stack of executors run once per core pass.</summary>
public interface IMind
{
    void Execute();
    void SetStunned(bool stunned);
    void OnDeath();
    void ResetTarget();
}
