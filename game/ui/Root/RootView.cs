using Brask.Game.Ui.Binding;
using Platform.Engine;

namespace Brask.Game.Ui.Root;

/// <summary>The root window's view in the start scene.</summary>
public sealed class RootView : View<IRootViewModel>
{
    public Transform? tooltipsLayer;
    public Transform? vfxLayer;

    /// <summary>Binds nothing yet: the UI shell's root view binds the dialogs and slots here.</summary>
    public override void Bind(IRootViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
    }
}
