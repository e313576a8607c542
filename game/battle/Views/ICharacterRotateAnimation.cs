namespace Brask.Game.Battle.Views;

/// <summary>A bot's turning animation.</summary>
public interface ICharacterRotateAnimation
{
    bool isRotating { set; }
}
