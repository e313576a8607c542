namespace Portable.Reference;

/// <summary>Fires when an effect matching the query lands on a unit.</summary>
public class EffectResolvedOnTargetTriggerRef : EffectTriggerRef
{
    public CaptureEventContextOption captureCasterAs;
    public CaptureEventContextOption captureTargetAs;
    public QueryEffectRef? effectQuery;
}
