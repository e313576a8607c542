namespace Brask.Game.Lockstep.Views;

/// <summary>Offers an advert in exchange for a revive during a match.</summary>
public interface IGamePlayAds
{
    bool IsAvailable();

    /// <summary>True when the advert was watched to the end and the reward is due.</summary>
    Task<bool> Show();
}

/// <summary>Grants every request at once: no advert service exists on this platform.</summary>
public sealed class GamePlayReviveAdsMock : IGamePlayAds
{
    public bool IsAvailable() => true;

    public Task<bool> Show() => Task.FromResult(true);
}
