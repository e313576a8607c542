/*
 * Turns named chest animations into triggers on an Animator and hands out the renderer that films
 * the model. Each animation method passes one fixed name to Trigger, which the animator's
 * controller must know. The region chests view picks the method from a slot's counts, and the
 * slot's view model disposes the object along with itself.
 */
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Ui.Meta.Chests;

/// <summary>A model filmed for the menu.</summary>
public interface IModelUI : IDisposable
{
    IModelRenderer modelRenderer { get; }
}

/// <summary>A chest's animations, one trigger of its state machine each.</summary>
public interface IChestModelUI : IModelUI
{
    void StartIdle();
    void StartIdlePopup();
    void StartLocked();
    void StartReadyToOpen();
    void StartUnlocking();
    void DoAddingNew();
    void StartOpening();
    void DoSharing();
    void StartOpened();
}

/// <summary>Drives one filmed chest's animations; owns its renderer.</summary>
public sealed class ChestModelUI : WithCompositeDisposable, IChestModelUI
{
    private readonly Animator? _animator;
    private readonly IModelRenderer _modelRenderer;

    public ChestModelUI(Animator? animator, IModelRenderer modelRenderer)
    {
        _animator = animator;
        _modelRenderer = modelRenderer;
        // Passes ownership on: disposing this object disposes the renderer too. The animator is
        // only borrowed and isn't registered.
        Add(modelRenderer);
    }

    public IModelRenderer modelRenderer
    {
        get
        {
            // The renderer is disposed with this object, so a late caller gets an exception here
            // instead of a dead renderer.
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            return _modelRenderer;
        }
    }

    public void StartIdle() => Trigger("idle");
    public void StartIdlePopup() => Trigger("idlePopup");
    public void StartLocked() => Trigger("locked");
    public void StartReadyToOpen() => Trigger("readyToOpen");
    public void StartUnlocking() => Trigger("unlocking");
    public void DoAddingNew() => Trigger("addingNew");
    public void StartOpening() => Trigger("opening");
    public void DoSharing() => Trigger("sharing");
    public void StartOpened() => Trigger("opened");

    private void Trigger(string name)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        // A missing or destroyed animator makes the call do nothing, whereas calling after
        // disposal throws.
        if (EngineObject.IsAlive(_animator)) _animator!.SetTrigger(name);
    }
}
