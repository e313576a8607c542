using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>The visible model of a thrown projectile; its logic object carries the physics.</summary>
public class ProjectileView : Behaviour
{
    public MeshRenderer? mesh;
}
