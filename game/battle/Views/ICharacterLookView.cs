using System.Numerics;

namespace Brask.Game.Battle.Views;

/// <summary>A view fed with the character's look.</summary>
public interface ICharacterLookView
{
    void SetRotation(Vector3 lookDir, bool hasTarget, bool canAim);
    void SetScopeMode(bool enabled);
}
