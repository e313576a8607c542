using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>The visible model of a thrown projectile.</summary>
public class ProjectileView
{
    public MeshRenderer? mesh;
}
