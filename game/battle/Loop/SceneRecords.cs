using Platform.Engine;

namespace Brask.Game.Battle.Loop;

/// <summary>On the root object of every character view: the character entity it shows.</summary>
public sealed class ViewCharacterId : Behaviour
{
    public uint characterId;
}

public enum CharacterBodyPartType
{
    None = 0,
    Body = 1,
    Head = 2,
    Shield = 3,
    Critical = 4,
    ShieldFull = 5,
}

/// <summary>On a character's hit colliders: the body part a hit struck.</summary>
public sealed class CharacterBodyPartInfo : Behaviour
{
    public CharacterBodyPartType characterBodyPartType;
}

/// <summary>A point of a jump route for walking bots: a start point, or a landing point when <see cref="isEnd"/>.</summary>
public sealed class JumpPoint : Behaviour
{
    public bool isEnd;
}

/// <summary>
/// Raises its event when the first object enters its trigger volume, then never again; the level controller opens
/// the medic's ability choice from it.
/// </summary>
public sealed class Medic : Behaviour
{
    private bool _triggered;

    public event Action? Triggered;

    public bool triggered => _triggered;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_triggered) return;
        _triggered = true;
        Triggered?.Invoke();
    }
}
