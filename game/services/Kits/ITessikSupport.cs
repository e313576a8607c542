namespace Brask.Game.Services.Kits;

/// <summary>The customer-support widget.</summary>
public interface ITessikSupport
{
    void Init();
}
