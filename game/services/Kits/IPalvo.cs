namespace Brask.Game.Services.Kits;

/// <summary>The publisher's services kit.</summary>
public interface IPalvo
{
    /// <summary>The age gate; true when the flow ended without an error.</summary>
    Task<bool> ShowCoppa();

    void Init();
}
