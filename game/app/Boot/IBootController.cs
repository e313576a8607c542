namespace Brask.Game.App.Boot;

public interface IBootController
{
    /// <summary>Runs the boot once; ends when the meta load ends.</summary>
    Task Boot();
}
