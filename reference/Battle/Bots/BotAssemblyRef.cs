using Brask.Reference;

namespace Portable.Reference.Gameplay;

/// <summary>A spawnable bot: a prototype with its views and name.</summary>
public class BotAssemblyRef : EntityRef
{
    public BotPrototypeRef? prototype;
    public bool isBoss;

    /// <summary>Third-person view templates under "Characters/"; one is picked at random per spawn.</summary>
    public IList<string>? prefabs;

    public string? monsterNameLid;
    public string? monsterDescriptionLid;
    public string? iconPath;
}
