namespace Brask.Game.Services.Kits;

/// <summary>The social-network kit of a player without the vendor kit: does nothing.</summary>
public sealed class FBWrapper_Mock : IFacebook
{
    public void Init()
    {
    }
}
