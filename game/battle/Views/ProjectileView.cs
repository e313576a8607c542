using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>The visible model of a thrown projectile; its logic object carries the physics.</summary>
public abstract class ProjectileView : Behaviour
{
    public MeshRenderer? mesh;
    public Transform? modelTransform;

    public abstract void Init();
    public abstract void Stop();
    public abstract void Play();
}
