namespace Brask.Game.Battle.Level;

/// <summary>Marks a roof piece with the grid size in tiles that it covers.</summary>
public sealed class Roof
{
    private readonly int _width;
    private readonly int _height;

    public Roof(int width, int height)
    {
        _width = width;
        _height = height;
    }

    public int Width => _width;

    public int Height => _height;
}
