namespace Brask.Game.Battle.Hud;

/// <summary>The charge counter beside the dash and grenade buttons.</summary>
public interface IHUDChargeInfo
{
    int maxCharges { get; set; }
    int charges { get; set; }
    float progress { set; }
}
