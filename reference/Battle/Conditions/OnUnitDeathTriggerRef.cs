namespace Portable.Reference;

/// <summary>Fires on the death of the unit the trigger effect sits on.</summary>
public class OnUnitDeathTriggerRef : EffectTriggerRef
{
    public CaptureEventContextOption captureDeadUnitAs;
}
