/*
 * Turns particles into flat quads for a canvas graphic. A generator adds itself to the
 * ParticleSystemToCanvas on its object while enabled. Prepare must run before ProcessParticle,
 * since it sets the matrix and the scale from which positions and sizes are derived. The two
 * subclasses differ in the half-side vectors they compute, one from the particle's rotation and
 * one from its velocity, and both pass them to WriteQuad, which fills the caller's buffers.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Ui.Widgets;

/// <summary>
/// The base of the particle quad generators: registers with the canvas particles of its object while enabled and
/// keeps the matrix from particle space into the graphic's space, recomputed only when the transform or the
/// simulation space changed.
/// </summary>
public abstract class ParticleGeometryGenerator : Behaviour, IParticleGeometryGenerator
{
    private ParticleSystemSimulationSpace _oldSimulationSpace = ParticleSystemSimulationSpace.Custom;
    private Matrix4x4 _matrix;
    private Vector2 _scale;
    /// <summary>
    /// Forces the first Prepare to compute: the remembered space starts as Custom, so an unmoved
    /// transform in that space would otherwise keep the all-zero matrix.
    /// </summary>
    private bool _hasMatrix;

    public Matrix4x4 matrix => _matrix;

    /// <summary>
    /// Without a ParticleSystemToCanvas on the object nothing is registered and no error is raised.
    /// </summary>
    protected override void OnEnable() => GetComponent<ParticleSystemToCanvas>()?.AddParticleGenerator(this);

    protected override void OnDisable() => GetComponent<ParticleSystemToCanvas>()?.RemoveParticleGenerator(this);

    public virtual void Prepare(ParticleSystem particleSys)
    {
        var space = particleSys.simulationSpace;
        var transform = SceneObject.Transform;
        if (_hasMatrix && !transform.HasChanged && space == _oldSimulationSpace)
            return;
        _oldSimulationSpace = space;
        // The flag belongs to the transform, not to this class: clearing it hides the change from
        // other readers, and a reset elsewhere before this call would leave the old matrix in use.
        transform.HasChanged = false;
        _hasMatrix = true;
        _matrix = space switch
        {
            ParticleSystemSimulationSpace.Custom => Matrix4x4.Identity,
            ParticleSystemSimulationSpace.World => transform.WorldToLocalMatrix,
            // Row vectors: translate first, then world to local.
            ParticleSystemSimulationSpace.Local => Matrix4x4.CreateTranslation(transform.Position) * transform.WorldToLocalMatrix,
            _ => throw new NotSupportedException(),
        };
        // With row vectors the first two rows are the images of the X and Y axes, so their lengths
        // are the scale factors whatever the rotation. A matrix that doubles X and triples Y gives
        // (2, 3).
        _scale = new Vector2(new Vector3(_matrix.M11, _matrix.M12, _matrix.M13).Length(), new Vector3(_matrix.M21, _matrix.M22, _matrix.M23).Length());
    }

    /// <summary>
    /// Writes four entries from vertexIndex on into vertices, uvs and colors, which must have room
    /// for them, and appends six entries to indices.
    /// </summary>
    public abstract void ProcessParticle(ParticleSystem particleSys, in Particle particle, int vertexIndex, Vector3[] vertices, Vector4 spriteUV,
        Vector2[] uvs, Color[] colors, List<int> indices, Vector3 pivot);

    public Vector3 GetParticlePosition(in Particle particle)
    {
        var p = Vector3.Transform(particle.position, _matrix);
        // Depth is dropped so that the quad's centre lies in the plane of the graphic.
        return new Vector3(p.X, p.Y, 0);
    }

    public Vector2 GetParticleSize(ParticleSystem particleSys, in Particle particle) => _scale * particle.GetCurrentSize(particleSys);

    public Color GetParticleColor(ParticleSystem particleSys, in Particle particle) => particle.GetCurrentColor(particleSys);

    protected Vector2 scale => _scale;

    /// <summary>The shared quad: c ∓ A ∓ B in the order −−, −+, ++, +−, two triangles, the particle's colour.</summary>
    protected static void WriteQuad(Vector3 p, Vector3 a, Vector3 b, Vector3 pivot, Color color, int vertexIndex, Vector3[] vertices,
        Vector4 spriteUV, Vector2[] uvs, Color[] colors, List<int> indices)
    {
        // a and b are half sides, so twice their length is a full side and the pivot counts in
        // whole sides. A pivot of (0.5, 0) moves the centre by half a width and puts the edge on
        // the -a side at p.
        var c = p + 2 * (pivot.X * a + pivot.Y * b);
        vertices[vertexIndex] = c - a - b;
        vertices[vertexIndex + 1] = c - a + b;
        vertices[vertexIndex + 2] = c + a + b;
        vertices[vertexIndex + 3] = c + a - b;
        // X and Y of spriteUV belong to the corner at -a -b, Z and W to the opposite one; the
        // order must match the vertices above.
        uvs[vertexIndex] = new Vector2(spriteUV.X, spriteUV.Y);
        uvs[vertexIndex + 1] = new Vector2(spriteUV.X, spriteUV.W);
        uvs[vertexIndex + 2] = new Vector2(spriteUV.Z, spriteUV.W);
        uvs[vertexIndex + 3] = new Vector2(spriteUV.Z, spriteUV.Y);
        for (var i = 0; i < 4; i++)
            colors[vertexIndex + i] = color;
        // The indices count from the start of the shared arrays, hence the added vertexIndex; both
        // triangles use the diagonal from the first to the third corner.
        indices.Add(vertexIndex);
        indices.Add(vertexIndex + 1);
        indices.Add(vertexIndex + 2);
        indices.Add(vertexIndex);
        indices.Add(vertexIndex + 2);
        indices.Add(vertexIndex + 3);
    }
}

/// <summary>Each particle as a square turned by its rotation.</summary>
public sealed class SimpleParticleGeometryGenerator : ParticleGeometryGenerator
{
    public override void ProcessParticle(ParticleSystem particleSys, in Particle particle, int vertexIndex, Vector3[] vertices, Vector4 spriteUV,
        Vector2[] uvs, Color[] colors, List<int> indices, Vector3 pivot)
    {
        var size = particle.GetCurrentSize(particleSys);
        var hx = scale.X * size / 2;
        var hy = scale.Y * size / 2;
        // The particle's rotation about the view axis, in degrees as the quad layout takes it.
        var degrees = particle.rotation3D.Z * (180f / MathF.PI);
        // The minus sign turns a positive rotation from +X toward -Y: at 90 degrees a points along
        // -Y and b along +X.
        var theta = -degrees * EngineMath.Deg2Rad;
        // The scale is applied to the half sides before turning, so it stretches the quad along
        // its own sides and not along the axes of the graphic.
        var a = hx * new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0);
        var b = hy * new Vector3(-MathF.Sin(theta), MathF.Cos(theta), 0);
        WriteQuad(GetParticlePosition(particle), a, b, pivot, GetParticleColor(particleSys, particle), vertexIndex, vertices, spriteUV, uvs, colors, indices);
    }
}

/// <summary>Each particle as a quad stretched along its velocity; a particle at rest shows nothing.</summary>
public sealed class StretchedParticleGeometryGenerator : ParticleGeometryGenerator
{
    public float lengthToWidthRatio = 1;
    /// <summary>
    /// Extra length per unit of speed; at its default of 0 the speed has no influence on the
    /// length.
    /// </summary>
    public float velocityScale;

    public override void ProcessParticle(ParticleSystem particleSys, in Particle particle, int vertexIndex, Vector3[] vertices, Vector4 spriteUV,
        Vector2[] uvs, Color[] colors, List<int> indices, Vector3 pivot)
    {
        var size = particle.GetCurrentSize(particleSys);
        var speed = particle.velocity.Length();
        // The threshold avoids dividing by a speed of almost zero. With a zero direction both half
        // sides vanish, and the quad collapses to a point but still takes up its four vertices and
        // six indices.
        var d = speed > 0.00001f ? particle.velocity / speed : Vector3.Zero;
        var hy = scale.Y * size / 2;
        // Half the length: the width times the ratio, plus the share from speed. With scale 1,
        // size 10, ratio 2, speed 50 and velocityScale 0.1 it is (20 + 5) / 2 = 12.5, against a
        // half width of 5.
        var hl = (scale.X * size * lengthToWidthRatio + speed * velocityScale) / 2;
        var a = hl * d;
        var b = hy * new Vector3(-d.Y, d.X, 0);
        WriteQuad(GetParticlePosition(particle), a, b, pivot, GetParticleColor(particleSys, particle), vertexIndex, vertices, spriteUV, uvs, colors, indices);
    }
}
