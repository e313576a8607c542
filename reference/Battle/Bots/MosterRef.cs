using Brask.Reference;

namespace Portable.Reference.Gameplay;

/// <summary>A monster card (the name is spelled so); nothing reads it.</summary>
public class MosterRef : EntityRef
{
    public string? monsterNameLid;

    /// <summary>Capital M, unlike BotAssemblyRef's field.</summary>
    public string? MonsterDescriptionLid;

    public string? iconPath;
}
