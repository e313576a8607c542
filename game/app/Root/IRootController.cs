namespace Brask.Game.App.Root;

public interface IRootController
{
    /// <summary>Loads (or reloads) the meta layer. Never fails: failures go to the root processors.</summary>
    Task LoadMeta();
}
