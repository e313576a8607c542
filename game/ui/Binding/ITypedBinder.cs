namespace Brask.Game.Ui.Binding;

public interface ITypedBinder
{
    /// <summary>Binds the view already carried by <paramref name="sceneObject"/> to the view model.</summary>
    void CreateFromExisting<TViewModel>(TViewModel viewModel, object sceneObject) where TViewModel : class;
}
