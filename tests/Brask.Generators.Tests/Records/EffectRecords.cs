using Brask.Reference;

namespace Brask.Generators.Tests.Records;

// The effect base and the chance effect, with the fields of the worked layout example.

public class EffectRef : EntityRef
{
    public WorldPhase executionWorldPhase;
    public EffectFlags flags;
    public EffectMechanic mechanic;
    public List<string> tags = null!;
    public string? vfxName;
}

public class ChanceEffectRef : EffectRef
{
    public string? chance;
    public EffectRef? failureEffect;
    public EffectRef? successEffect;
}

/// <summary>Holds the enumeration used only as a field of an abstract record.</summary>
public abstract class SearchEffectBaseRef : EffectRef
{
    public EffectRelationshipFilter searchRelationship;
}
