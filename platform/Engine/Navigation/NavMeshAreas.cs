namespace Platform.Engine.Navigation;

/// <summary>
/// The navigation areas: up to 32, each with a name and a travel cost (cost per unit of length, at least 1).
/// Areas 0 to 3 are built in; a mask holds bit n for area n.
/// </summary>
public static class NavMeshAreas
{
    public const int Walkable = 0;
    public const int NotWalkable = 1;
    public const int Jump = 2;
    public const int PlayerVision = 3;

    public const int Count = 32;

    private static readonly string?[] s_names = new string?[Count];
    private static readonly float[] s_defaultCosts = new float[Count];

    static NavMeshAreas()
    {
        s_names[Walkable] = "Walkable";
        s_names[NotWalkable] = "Not Walkable";
        s_names[Jump] = "Jump";
        s_names[PlayerVision] = "PlayerVision";
        Array.Fill(s_defaultCosts, 1f);
        s_defaultCosts[Jump] = 2f;
    }

    /// <summary>The area with this name, or -1.</summary>
    public static int GetAreaFromName(string name)
    {
        lock (s_names) return Array.IndexOf(s_names, name);
    }

    public static string AreaToName(int area) => (uint)area < Count ? s_names[area] ?? "" : "";

    /// <summary>Names an area (areas 4 to 31 are free for the game).</summary>
    public static void SetName(int area, string? name)
    {
        Check(area);
        lock (s_names) s_names[area] = string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>The cost a fresh navigation world starts with for the area.</summary>
    public static float DefaultCost(int area) => (uint)area < Count ? s_defaultCosts[area] : 1f;

    internal static void Check(int area)
    {
        if ((uint)area >= Count)
            throw new ArgumentOutOfRangeException(nameof(area), area, "A navigation area is an index from 0 to 31.");
    }

    /// <summary>An area's cost for one unit of length: at least 1, so the path search's distance estimate stays a lower bound.</summary>
    internal static void CheckCost(int area, float cost)
    {
        Check(area);
        if (!(cost >= 1f)) throw new ArgumentOutOfRangeException(nameof(cost), cost, "An area cost must be at least 1.");
    }

    internal static bool InMask(int area, int mask) => (mask & (1 << area)) != 0;
}
