namespace Brask.EngineFree;

/// <summary>A pair of 32-bit integers.</summary>
public struct Point : IEquatable<Point>
{
    public int x;
    public int y;

    public Point(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static Point operator +(Point a, Point b) => new(unchecked(a.x + b.x), unchecked(a.y + b.y));

    public static Point operator -(Point a, Point b) => new(unchecked(a.x - b.x), unchecked(a.y - b.y));

    // Equality of integer coordinates is exact (a squared-distance test over whole numbers says the same).
    public static bool operator ==(Point a, Point b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(Point a, Point b) => !(a == b);

    public readonly bool Equals(Point other) => x == other.x && y == other.y;

    public override readonly bool Equals(object? obj) => obj is Point other && this == other;

    public override readonly int GetHashCode() => unchecked(x * 397) ^ y;
}
