using Platform.Engine;

namespace Brask.Game.Simulation.Views;

/// <summary>The shadow-map light a gameplay scope puts in its scene; replaced by the graphics effects' own when it lands.</summary>
public sealed class ShadowLight : Behaviour
{
    public const string ResourcePath = "GFX/ShadowLight";
}
