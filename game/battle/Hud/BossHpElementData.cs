namespace Brask.Game.Battle.Hud;

/// <summary>One boss shown in the boss health bars.</summary>
public class BossHpElementData
{
    public string displayName = string.Empty;

    /// <summary>The health last shown; -1 when the entry is made.</summary>
    public int health = -1;

    public uint characterId;
}
