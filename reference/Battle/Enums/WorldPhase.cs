namespace Portable.Reference;

/// <summary>Phases of a simulated match, used as a set of bits; no member has the value 0 or 2.</summary>
public enum WorldPhase
{
    Active = 1,
    CompletionAwait = 4,
    Completion = 8,
    Finished = 16,
    ResultAwait = 32,
}
