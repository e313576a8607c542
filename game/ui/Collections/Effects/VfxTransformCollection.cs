using Brask.Game.Ui.Binding;
using Platform.Engine;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>The root scope's registry of marked transforms, with the effect requests and completions on it.</summary>
public class VfxTransformCollection : TypedBinderMarkedCollection<Transform>, IVfxTransformCollection
{
    private readonly Subject<VfxData> _triggerVfx = new();
    private readonly Subject<VfxData> _onVfxComplete = new();

    public virtual Subject<VfxData> triggerVfx => _triggerVfx;

    public virtual Subject<VfxData> onVfxComplete => _onVfxComplete;
}
