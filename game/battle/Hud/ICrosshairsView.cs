using Common;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Hud;

/// <summary>The crosshairs.</summary>
public interface ICrosshairsView
{
    void Init(Camera uiCamera);
    void HandleSpreadChanged(float spread);
    void SetCurrentWeaponView(WeaponTypes weaponType);
    void SetVisibility(bool visible);

    /// <summary>Shows the kill and hit markers.</summary>
    void HandleEvents(bool kill, bool hit);
}
