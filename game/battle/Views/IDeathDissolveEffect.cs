namespace Brask.Game.Battle.Views;

/// <summary>The dissolve effect of a dying bot.</summary>
public interface IDeathDissolveEffect
{
    void Play();
}
