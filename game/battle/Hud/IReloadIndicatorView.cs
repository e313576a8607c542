namespace Brask.Game.Battle.Hud;

/// <summary>The reload progress indicator; a progress of -1 means no reload runs.</summary>
public interface IReloadIndicatorView
{
    void Init(float progress);
    void HandleReloadTimeChanged(float progress);
}
