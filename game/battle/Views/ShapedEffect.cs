using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>Makes a burning effect's particle systems emit from the surface of a bot's skinned mesh.</summary>
public class ShapedEffect : Behaviour
{
    public ParticleSystem[] shapedParticles = [];

    ParticleSystem.ShapeModule[] _shapes = [];

    protected override void Awake()
    {
        _shapes = shapedParticles.Select(ps => ps.shape).ToArray();
        foreach (var shape in _shapes) shape.shapeType = ParticleShapeType.SkinnedMeshRenderer;
    }

    public void Setup(SkinnedMeshRenderer? skinnedMeshRenderer)
    {
        foreach (var shape in _shapes) shape.skinnedMeshRenderer = skinnedMeshRenderer;
    }
}
