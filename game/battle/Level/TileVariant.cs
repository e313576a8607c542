using Brask.Reference.Battle;

namespace Brask.Game.Battle.Level;

/// <summary>One tile template in one orientation, as the level core sees it. Never changes after construction.</summary>
public sealed class TileVariant
{
    public const string LimitLabelPrefix = "limit_label_";
    public const string Enter = "enter";
    public const string Exit = "exit";

    // Indexed by the compass value of Direction; the dictionaries below are views of the same sets.
    private readonly HashSet<string>[] _allowed;
    private readonly HashSet<string>[] _denied;

    /// <summary>A variant with no tags, no labels and no template; for tests of the pick and the limits.</summary>
    public TileVariant(int weight)
        : this(null, string.Empty, Direction.North, weight, 0, [], [], [], [], [], [], [], [], [])
    {
    }

    public TileVariant(
        object? template, string name, Direction direction, int weight, int limit, IEnumerable<string> labels,
        IEnumerable<string> north, IEnumerable<string> east, IEnumerable<string> south, IEnumerable<string> west,
        IEnumerable<string> northNeg, IEnumerable<string> eastNeg, IEnumerable<string> southNeg, IEnumerable<string> westNeg)
    {
        if (weight < 1) throw new ArgumentException("Weight must be positive");

        _allowed = [new(north), new(east), new(south), new(west)];
        _denied = [new(northNeg), new(eastNeg), new(southNeg), new(westNeg)];
        AllowedTags = AsMap(_allowed);
        DeniedTags = AsMap(_denied);
        Limit = limit;
        var labelSet = new HashSet<string>(labels);
        // All orientations of one template share the name, hence one limit label.
        if (limit > 0) labelSet.Add(LimitLabelPrefix + name);
        Labels = labelSet;
        TilePrefab = template;
        Direction = direction;
        Weight = weight;

        isEnter = HasTagOnAnySide(Enter);
        isExit = HasTagOnAnySide(Exit);
    }

    /// <summary>Tags shown on each compass side.</summary>
    public IReadOnlyDictionary<Direction, IReadOnlySet<string>> AllowedTags { get; }

    /// <summary>Per side, the tags a neighbour must not show on the facing side.</summary>
    public IReadOnlyDictionary<Direction, IReadOnlySet<string>> DeniedTags { get; }

    /// <summary>Most copies of the template in one level; 0 or less means no limit.</summary>
    public int Limit { get; }

    public IReadOnlySet<string> Labels { get; }

    /// <summary>The template the variant was made from; the core never looks at it.</summary>
    public object? TilePrefab { get; }

    public Direction Direction { get; }

    public int Weight { get; }

    public bool isEnter { get; }

    public bool isExit { get; }

    public bool isEnterOrExit => isEnter || isExit;

    /// <summary>The allowed tags of one compass side, without a dictionary lookup.</summary>
    public IReadOnlySet<string> Allowed(Direction side) => _allowed[Compass(side)];

    /// <summary>The denied tags of one compass side, without a dictionary lookup.</summary>
    public IReadOnlySet<string> Denied(Direction side) => _denied[Compass(side)];

    private bool HasTagOnAnySide(string tag)
    {
        foreach (var side in _allowed)
            if (side.Contains(tag)) return true;
        return false;
    }

    internal static int Compass(Direction side) => (int)side;

    private static IReadOnlyDictionary<Direction, IReadOnlySet<string>> AsMap(HashSet<string>[] sides) =>
        new Dictionary<Direction, IReadOnlySet<string>>
        {
            [Direction.North] = sides[0],
            [Direction.East] = sides[1],
            [Direction.South] = sides[2],
            [Direction.West] = sides[3],
        };

    public override string ToString() => TilePrefab is null ? $"{Direction}" : $"{TilePrefab}{Direction}";
}
