using Brask.Reference;

namespace Portable.Reference;

/// <summary>A pool of quests, at most <see cref="maxQuestsCount"/> under way at once (0: no limit).</summary>
public class QuestsPoolRef : EntityRef, IOrderEntityRef
{
    public string? lidName;
    public string? iconBackground;
    public string? iconForeground;
    public int maxQuestsCount;

    [SerializableProperty]
    public int order { get; set; }

    public List<QuestRef>? quests;
    public EntitySorterRef? questsSorterRef;
}
