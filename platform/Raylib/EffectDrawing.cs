using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using R = Raylib_cs;
using EColor = Platform.Engine.Rendering.Color;

namespace Platform.Raylib;

/// <summary>
/// Immediate-mode drawing of the effect renderers into the current camera's batch: particles as quads (camera-facing,
/// local or stretched along their flight), lines and trails as camera-facing ribbons, decal projectors and skinned
/// meshes' bounds-free quads. Points are built in the engine's frame and mirrored into Raylib's at the last step.
/// </summary>
internal static class EffectDrawing
{
    private static Particle[] s_particles = new Particle[256];
    private static Vector3[] s_points = new Vector3[64];

    public static bool Draws(Renderer renderer) => renderer is LineRenderer or TrailRenderer or DecalProjector;

    public static void Draw(Renderer renderer, Camera camera)
    {
        R.Rlgl.DisableBackfaceCulling();
        switch (renderer)
        {
            case LineRenderer line:
                DrawLine(line, camera);
                break;
            case TrailRenderer trail:
                DrawTrail(trail, camera);
                break;
            case DecalProjector decal:
                DrawDecal(decal);
                break;
        }
        // Culling applies when the batch is drawn, so the batch is flushed while culling is still off.
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Returns whether any particle was drawn.</summary>
    public static bool DrawParticles(World world, Camera camera)
    {
        var systems = world.Rendering.ParticleSystems;
        if (systems.Count == 0) return false;
        var drawn = false;
        R.Rlgl.DisableBackfaceCulling();
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var eye = camera.Transform.Position;
        foreach (var system in systems)
        {
            if (!camera.Draws(system.SceneObject.Layer) || system.particleCount == 0) continue;
            drawn = true;
            if (s_particles.Length < system.particleCount) s_particles = new Particle[system.particleCount * 2];
            var n = system.GetParticles(s_particles);
            for (var i = 0; i < n; i++)
            {
                ref readonly var p = ref s_particles[i];
                var centre = system.WorldPosition(p);
                var size = p.startSize3D == Vector3.Zero ? new Vector3(p.startSize) : p.startSize3D;
                // Fade out over the last fifth of the life.
                var life = p.startLifetime > 0 ? p.remainingLifetime / p.startLifetime : 1f;
                var color = p.startColor.WithAlpha(p.startColor.A * EngineMath.Clamp01(life * 5f));
                switch (system.renderAlignment)
                {
                    case ParticleRenderAlignment.Local:
                    {
                        // A three-dimensional start rotation is the particle's own orientation (decals keep theirs as
                        // the system turns for the next one); otherwise it turns about the system's forward axis.
                        var d = p.rotation3D * EngineMath.Rad2Deg;
                        var rot = system.startRotation3D
                            ? QuaternionMath.Euler(d.X, d.Y, d.Z)
                            : system.Transform.Rotation * QuaternionMath.AngleAxis(d.Z, Vector3.UnitZ);
                        Quad(centre, Vector3.Transform(Vector3.UnitX, rot) * size.X * 0.5f, Vector3.Transform(Vector3.UnitY, rot) * size.Y * 0.5f, color);
                        break;
                    }
                    case ParticleRenderAlignment.Stretch:
                    {
                        var v = system.WorldVelocity(p);
                        var speed = v.Length();
                        if (speed < 1e-5f) break;
                        var dir = v / speed;
                        var travelled = (p.startLifetime - p.remainingLifetime) * speed;
                        var length = MathF.Min(size.Z, travelled);
                        Ribbon(centre - dir * length, centre, size.X, size.X, color, color, eye);
                        break;
                    }
                    default:
                    {
                        var c = MathF.Cos(p.rotation3D.Z);
                        var s = MathF.Sin(p.rotation3D.Z);
                        var r = (right * c + up * s) * size.X * 0.5f;
                        var u = (up * c - right * s) * size.Y * 0.5f;
                        Quad(centre, r, u, color);
                        break;
                    }
                }
            }
        }
        // Culling applies when the batch is drawn, so the batch is flushed while culling is still off.
        R.Rlgl.DrawRenderBatchActive();
        R.Rlgl.EnableBackfaceCulling();
        return drawn;
    }

    private static void DrawLine(LineRenderer line, Camera camera)
    {
        var n = line.positionCount;
        if (n < 2) return;
        var eye = camera.Transform.Position;
        for (var i = 0; i + 1 < n; i++)
        {
            float t0 = i / (float)(n - 1), t1 = (i + 1) / (float)(n - 1);
            Ribbon(line.WorldPosition(i), line.WorldPosition(i + 1), line.WidthAt(t0), line.WidthAt(t1), line.ColorAt(t0), line.ColorAt(t1), eye);
        }
    }

    private static void DrawTrail(TrailRenderer trail, Camera camera)
    {
        var n = trail.positionCount;
        if (s_points.Length < n + 1) s_points = new Vector3[(n + 1) * 2];
        for (var i = 0; i < n; i++) s_points[i] = trail.GetPosition(n - 1 - i);
        // The head follows the object between recorded points.
        var count = n;
        if (trail.emitting && (n == 0 || s_points[0] != trail.Transform.Position))
        {
            Array.Copy(s_points, 0, s_points, 1, n);
            s_points[0] = trail.Transform.Position;
            count++;
        }
        if (count < 2) return;
        var eye = camera.Transform.Position;
        for (var i = 0; i + 1 < count; i++)
        {
            float t0 = i / (float)(count - 1), t1 = (i + 1) / (float)(count - 1);
            Ribbon(s_points[i], s_points[i + 1], trail.WidthAt(t0), trail.WidthAt(t1), trail.ColorAt(t0), trail.ColorAt(t1), eye);
        }
    }

    private static void DrawDecal(DecalProjector decal)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        decal.GetCorners(c);
        var color = decal.SharedMaterial?.Color ?? EColor.White;
        R.Rlgl.Begin(R.DrawMode.Quads);
        Color(color);
        for (var i = 0; i < 4; i++) Vertex(c[i]);
        R.Rlgl.End();
    }

    /// <summary>A segment as a quad facing the eye, with a width and colour at each end.</summary>
    private static void Ribbon(Vector3 a, Vector3 b, float wa, float wb, EColor ca, EColor cb, Vector3 eye)
    {
        var along = b - a;
        if (along.LengthSquared() < 1e-12f) return;
        var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
        if (side.LengthSquared() < 1e-12f) return;
        side = Vector3.Normalize(side);
        R.Rlgl.Begin(R.DrawMode.Quads);
        Color(ca);
        Vertex(a - side * wa * 0.5f);
        Vertex(a + side * wa * 0.5f);
        Color(cb);
        Vertex(b + side * wb * 0.5f);
        Vertex(b - side * wb * 0.5f);
        R.Rlgl.End();
    }

    private static void Quad(Vector3 centre, Vector3 halfRight, Vector3 halfUp, EColor color)
    {
        R.Rlgl.Begin(R.DrawMode.Quads);
        Color(color);
        Vertex(centre - halfRight - halfUp);
        Vertex(centre + halfRight - halfUp);
        Vertex(centre + halfRight + halfUp);
        Vertex(centre - halfRight + halfUp);
        R.Rlgl.End();
    }

    private static void Color(EColor c) => R.Rlgl.Color4ub(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), EColor.ToByte(c.A));

    private static void Vertex(Vector3 p)
    {
        var q = Frames.Point(p);
        R.Rlgl.Vertex3f(q.X, q.Y, q.Z);
    }
}
