namespace Portable.Reference;

/// <summary>The kind of a map; Tutorial and Test maps are fixed maps without level generation or director.</summary>
public enum MapOptions
{
    None = 0,
    UseMapFromRoom = 1,
    Tutorial = 2,
    Test = 3,
}
