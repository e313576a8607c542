/*
 * Declares the contract for floating damage numbers, set up with two cameras and then given each
 * hit's details.
 */
using System.Numerics;
using Brask.Game.Battle.Views;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Hud;

/// <summary>Floating damage numbers.</summary>
public interface IDamageLabelsView
{
    void Init(Camera camera, Camera envCamera);
    void SetDamage(float totalDamage, float armorDamage, Vector3 hitPoint, HitEffectType hitType, bool isCritical, bool canShowZeroDamage);
}
