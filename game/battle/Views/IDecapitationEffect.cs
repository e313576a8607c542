namespace Brask.Game.Battle.Views;

/// <summary>The decapitation effect of a bot killed by a head hit.</summary>
public interface IDecapitationEffect
{
    void Play();
}
