using Brask.Reference;

namespace Portable.Reference;

/// <summary>Stand-in: the state of a new player.</summary>
public class InitialRef : EntityRef
{
    public Dictionary<EntityRefId, long>? currencies;
    public string? defaultNickname;
}
