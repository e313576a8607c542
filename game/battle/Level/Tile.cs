namespace Brask.Game.Battle.Level;

/// <summary>
/// What a tile template says about itself: the tags on its four sides as comma-separated lists, its labels, weight,
/// orientations and limit. The texts are kept as authored and parsed on reading.
/// </summary>
public sealed class Tile
{
    /// <summary>Side length of a tile in world units, the grid step of every level.</summary>
    public const float Size = 10.0f;

    public const string Separator = ",";

    private readonly string _north;
    private readonly string _east;
    private readonly string _south;
    private readonly string _west;
    private readonly string _northNeg;
    private readonly string _eastNeg;
    private readonly string _southNeg;
    private readonly string _westNeg;
    private readonly string _labels;
    private readonly int _weight;
    private readonly Rotations _rotations;
    private readonly int _limit;

    public Tile(
        string? north = null, string? east = null, string? south = null, string? west = null,
        string? northNeg = null, string? eastNeg = null, string? southNeg = null, string? westNeg = null,
        string? labels = null, int weight = 1, Rotations rotations = Rotations.Four, int limit = 0)
    {
        _north = north ?? string.Empty;
        _east = east ?? string.Empty;
        _south = south ?? string.Empty;
        _west = west ?? string.Empty;
        _northNeg = northNeg ?? string.Empty;
        _eastNeg = eastNeg ?? string.Empty;
        _southNeg = southNeg ?? string.Empty;
        _westNeg = westNeg ?? string.Empty;
        _labels = labels ?? string.Empty;
        _weight = weight;
        _rotations = rotations;
        _limit = limit;
    }

    public IReadOnlyList<string> North => Parse(_north).ToList();
    public IReadOnlyList<string> East => Parse(_east).ToList();
    public IReadOnlyList<string> South => Parse(_south).ToList();
    public IReadOnlyList<string> West => Parse(_west).ToList();
    public IReadOnlyList<string> NorthNeg => Parse(_northNeg).ToList();
    public IReadOnlyList<string> EastNeg => Parse(_eastNeg).ToList();
    public IReadOnlyList<string> SouthNeg => Parse(_southNeg).ToList();
    public IReadOnlyList<string> WestNeg => Parse(_westNeg).ToList();
    public IReadOnlyList<string> Labels => Parse(_labels).ToList();

    /// <summary>Relative chance; 0 leaves the template out of generation.</summary>
    public int Weight => _weight;

    public Rotations Rotations => _rotations;

    /// <summary>Most copies in one level; 0 or less means no limit.</summary>
    public int Limit => _limit;

    /// <summary>Splits at the separator, trims each piece and drops the empty ones.</summary>
    public static IEnumerable<string> Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        return text.Split(Separator, StringSplitOptions.RemoveEmptyEntries)
            .Select(piece => piece.Trim())
            .Where(piece => piece.Length > 0);
    }
}
