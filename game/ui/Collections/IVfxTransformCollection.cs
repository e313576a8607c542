using Brask.Game.Ui.Binding;
using Platform.Engine;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>What an interface effect plays and where it starts.</summary>
public sealed class VfxData
{
    public string? eventName;
    public SceneObject? origin;
}

/// <summary>The transforms marked by text, shared by every binder of the root scope, and the effect requests on them.</summary>
public interface IVfxTransformCollection : ITypedBinderMarkedCollection<Transform>
{
    Subject<VfxData> triggerVfx { get; }
    Subject<VfxData> onVfxComplete { get; }
}
