using Brask.Ivra;
using Platform.Engine.Rendering;
using R3;

namespace Brask.Game.Ui.Shell;

/// <summary>The root's camera instance: whether its blur is on and how it clears.</summary>
public sealed class CameraViewModel : WithCompositeDisposable
{
    public CameraViewModel()
    {
        Add(enabled);
        Add(clearFlags);
    }

    public ReactiveProperty<bool> enabled { get; } = new(false);

    public ReactiveProperty<CameraClearFlags> clearFlags { get; } = new(default);
}
