namespace Brask.Game.Services.Kits;

/// <summary>The support widget of a player without the vendor kit: does nothing.</summary>
public sealed class TessikSupport_Mock : ITessikSupport
{
    public void Init()
    {
    }
}
