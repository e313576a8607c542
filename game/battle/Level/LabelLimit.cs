namespace Brask.Game.Battle.Level;

/// <summary>Bounds on how often a label may be placed in one level; a max of 0 means no upper bound.</summary>
public sealed class LabelLimit
{
    private readonly string _label;
    private readonly int _min;
    private readonly int _max;

    public LabelLimit(string label, int min, int max)
    {
        _label = label;
        _min = min;
        _max = max;
    }

    public string label => _label;

    public int min => _min;

    public int max => _max;
}
