using Brask.Reference;

namespace Brask.Rules.Player;

/// <summary>The public profile of a player.</summary>
public class PlayerProfile
{
    public string? nickname;
}

/// <summary>A card of a profile; no user yet.</summary>
public class PlayerProfileCard
{
    public EntityRefId cardRefId;
    public int cardLevel;
}
