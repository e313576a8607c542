namespace Brask.Game.Ui.Dialogs;

/// <summary>The loading dialog's model.</summary>
public interface ILoadingViewModel : IDisposable
{
    /// <summary>Runs the dialog's close command.</summary>
    void Close();
}

/// <summary>Makes a new loading dialog model.</summary>
public delegate ILoadingViewModel LoadingViewModelFactoryDelegate();
