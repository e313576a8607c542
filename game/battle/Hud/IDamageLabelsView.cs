using System.Numerics;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Entities.Pending;

namespace Brask.Game.Battle.Hud;

/// <summary>Floating damage numbers.</summary>
public interface IDamageLabelsView
{
    void Init(ICamera uiCamera, ICamera worldCamera);
    void SetDamage(float totalDamage, float armorDamage, Vector3 hitPoint, HitEffectType hitEffectType, bool isCritical, bool showZero);
}
