namespace Brask.Game.Battle.Views;

/// <summary>The Scorpy bots' view.</summary>
public interface IScorpyView
{
    void PlayDeath();
    bool IsSpawnComplete { get; }
}
