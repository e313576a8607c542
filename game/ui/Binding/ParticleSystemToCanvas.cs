using System.Numerics;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Binding;

/// <summary>
/// Draws the particles of the particle system on its object as interface geometry, one quad per particle, with
/// <see cref="_texture"/> (the material's texture when none). A change of the sprite shows from the next frame.
/// </summary>
public class ParticleSystemToCanvas : MaskableGraphic
{
    public Sprite? _texture;
    private ParticleSystem? _system;
    private Particle[] _buffer = [];

    public override Texture2D? MainTexture => _texture?.Texture ?? base.MainTexture;

    protected override void LateUpdate()
    {
        _system ??= GetComponent<ParticleSystem>();
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (_system is null) return;
        if (_buffer.Length < _system.particleCount) _buffer = new Particle[_system.particleCount];
        var n = _system.GetParticles(_buffer);
        var uv = _texture?.OuterUv ?? new Vector4(0, 0, 1, 1);
        for (var i = 0; i < n; i++)
        {
            var p = _buffer[i];
            var at = _system.simulationSpace == ParticleSystemSimulationSpace.World ? Transform.InverseTransformPoint(p.position) : p.position;
            var half = p.startSize * 0.5f;
            AddQuad(vh, new Vector2(at.X - half, at.Y - half), new Vector2(at.X + half, at.Y + half), Color * p.startColor,
                new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
        }
    }
}
