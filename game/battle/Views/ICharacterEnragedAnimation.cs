namespace Brask.Game.Battle.Views;

/// <summary>Plays a bot's rage.</summary>
public interface ICharacterEnragedAnimation
{
    void PlayEnraged();
}
