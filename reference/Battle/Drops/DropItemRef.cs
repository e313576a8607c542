using Brask.Reference;

namespace Portable.Reference.Gameplay.DropCounters;

/// <summary>Base of the items a drop counter can drop.</summary>
public class DropItemRef : EntityRef
{
    public DropItemRef()
    {
        isPersistent = true;
    }

    /// <summary>Persistent drops go into the run's rewards; others only act in the battle. Not stored.</summary>
    public virtual bool isPersistent { get; }
}
