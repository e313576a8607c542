using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>A projectile view with a trail.</summary>
public class GrenadeView
{
    public Renderer? trail;
}
