/*
 * Lets code read a weapon model's attachment transforms through fixed getters instead of by name;
 * they are declared non-nullable, so an implementer has to supply a transform for each.
 */
using Platform.Engine;

namespace Brask.Game.Battle.Weapons;

/// <summary>A weapon model's attachment points.</summary>
public interface IWeaponDummiesProvider
{
    Transform MuzzleTransform { get; }
    Transform TracerTransform { get; }
    Transform ShellExtractorTransform { get; }
    Transform BeamTransform { get; }
    Transform LH_MuzzleTransform { get; }
    Transform LH_TracerTransform { get; }
    Transform LH_ShellExtractorTransform { get; }
    Transform IKLeftHandPosition { get; }
    Transform IKRightHandPosition { get; }
    Transform IKLeftHandPositionUI { get; }
    Transform IKRightHandPositionUI { get; }
}
