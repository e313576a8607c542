namespace Brask.Game.App.Root.StandIns;

/// <summary>A stand-in dialog that reports when it has closed.</summary>
public interface IHeadlessDialog
{
    Task Closed { get; }
}
