namespace Portable.Reference;

/// <summary>Ends the effects on its target that match its query.</summary>
public class DispelEffectRef : QueryEffectRef
{
}
