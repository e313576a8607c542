namespace Brask.Game.Ui.Root;

/// <summary>The root window's model as the root controller sees it: it can be emptied before a meta load.</summary>
public interface IRenewableRootViewModel : IRootViewModel, IUIPostEffect
{
    /// <summary>Closes every dialog and hint and empties the background, developer-tools, debug, exceptions and block-screen slots.</summary>
    void Cleanup();
}
