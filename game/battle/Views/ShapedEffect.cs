using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>Makes a burning effect's particle systems emit from the surface of a bot's skinned mesh.</summary>
public class ShapedEffect : Behaviour
{
    public ParticleSystem[] shapedParticles = [];

    protected override void Awake()
    {
        foreach (var ps in shapedParticles)
            if (ps is not null)
            {
                var shape = ps.shape;
                shape.shapeType = ParticleShapeType.SkinnedMeshRenderer;
            }
    }

    public void Setup(SkinnedMeshRenderer? skinnedMeshRenderer)
    {
        foreach (var ps in shapedParticles)
            if (ps is not null)
            {
                var shape = ps.shape;
                shape.skinnedMeshRenderer = skinnedMeshRenderer;
            }
    }
}
