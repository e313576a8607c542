namespace Brask.Game.Services.Kits;

/// <summary>The social-network kit.</summary>
public interface IFacebook
{
    void Init();
}
