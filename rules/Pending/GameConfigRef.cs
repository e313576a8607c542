using Brask.Reference;

namespace Portable.Reference;

/// <summary>Stand-in: the game configuration, with the fields the rules read so far.</summary>
public class GameConfigRef : EntityRef
{
    public InitialRef? initialRef;
    public string? restrictedChars;
}
