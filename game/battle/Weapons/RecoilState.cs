namespace Brask.Game.Battle.Weapons;

/// <summary>The phase of the player's weapon recoil.</summary>
public enum RecoilState
{
    RECOIL = 0,
    DECAY = 1,
    NONE = 2,
}
