namespace Brask.Game.Ui.Root;

public interface IUIPostEffect
{
    void EnableUIPostEffect();
}
