using Portable.Reference;

namespace Brask.Game.Battle.Weapons;

/// <summary>One effect over time acting on a character.</summary>
public class EffectOverTime
{
    public EffectOverTimeRef effectOverTimeRef = null!;
    
    /// <summary>Seconds since it started or was restarted.</summary>
    public float time;
    
    /// <summary>Character id of the character that applied it.</summary>
    public uint invokerId;
}
