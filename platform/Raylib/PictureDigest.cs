/*
 * Folds camera, light and renderer state into one running 64-bit value, where each step feeds the
 * last result back through Mix. OfLights gives a number for the lights, which has the shape Of
 * takes as its lights argument and folds in near the start. Of then walks the camera, the particle
 * systems and the renderers, and gives up with null as soon as it meets something it does not
 * cover. Nothing is stored here, so comparing digests is left to the caller.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Platform.Raylib;

/// <summary>
/// A digest of everything a camera with a target texture would draw: its own view and clear, the lights, and each
/// mesh it sees with its place, mesh version and material. Equal digests draw the same picture, so the frame keeps
/// the texture instead of drawing it again. Null when the camera sees what the digest cannot cover (effects,
/// particles, render passes).
/// </summary>
internal static class PictureDigest
{
    public static ulong? Of(World world, Camera camera, uint target, ulong lights)
    {
        if (camera.RendererData is not null) return null;
        var d = Mix(UI.RaylibCanvasRenderer.Offset, target, lights);
        var t = camera.Transform;
        d = Mix(d, t.Position, t.Rotation);
        // An orthographic camera adds its size and a perspective one adds -1, so switching the
        // mode changes the input even when the other settings stay the same.
        d = Mix(d, camera.FieldOfView, camera.NearClipPlane, camera.FarClipPlane, camera.Orthographic ? camera.OrthographicSize : -1f);
        if (camera.ProjectionMatrix is { } p) d = Mix(Mix(Mix(Mix(d, p.M11, p.M12, p.M13, p.M14), p.M21, p.M22, p.M23, p.M24), p.M31, p.M32, p.M33, p.M34), p.M41, p.M42, p.M43, p.M44);
        var r = camera.PixelRect;
        d = Mix(d, r.X, r.Y, r.Width, r.Height);
        d = Mix(d, (ulong)camera.ClearFlags, camera.BackgroundColor.ToVector4());
        // A picture rectangle of no height gets an aspect of 1, which avoids a division by zero.
        var volume = new ViewVolume(camera, r.Height > 0 ? r.Width / r.Height : 1f);
        foreach (var system in world.Rendering.ParticleSystems)
            if (camera.Draws(system.SceneObject.Layer) && system.particleCount > 0) return null;
        foreach (var renderer in world.Rendering.Renderers)
        {
            if (!camera.Draws(renderer.SceneObject.Layer)) continue;
            // This test comes before the volume test, so an effect on a drawn layer gives null
            // even when it lies outside the view.
            if (EffectDrawing.Draws(renderer)) return null;
            if (volume.Excludes(renderer)) continue;
            var mesh = renderer switch
            {
                MeshRenderer meshRenderer => meshRenderer.Mesh,
                SkinnedMeshRenderer skinned => skinned.SharedMesh,
                _ => null,
            };
            // Identity fills the high half and the version the low half: identity 0x12 at version
            // 3 gives 0x0000001200000003. A changed version therefore alters the input though the
            // mesh object is the same.
            d = Mix(d, Identity(renderer), mesh is null ? 0 : Identity(mesh) << 32 | (uint)mesh.Version);
            var m = renderer.Transform.LocalToWorldMatrix;
            d = Mix(d, m.M11, m.M12, m.M13, m.M14);
            d = Mix(d, m.M21, m.M22, m.M23, m.M24);
            d = Mix(d, m.M31, m.M32, m.M33, m.M34);
            d = Mix(d, m.M41, m.M42, m.M43, m.M44);
            if (renderer.SharedMaterial is { } material)
            {
                var texture = material.MainTexture;
                d = Mix(d, (ulong)(uint)material.ShaderName.GetHashCode() << 32 | (uint)material.RenderQueue,
                    texture is null ? 0 : Identity(texture) << 32 | (uint)texture.Version);
                d = Mix(d, material.Color.ToVector4());
                d = Mix(d, (ulong)BitConverter.SingleToUInt32Bits(material.GetFloat("_Dissolve")));
            }
        }
        return d;
    }

    /// <summary>The lights as the lit shader takes them, with the ambient light.</summary>
    public static ulong OfLights(World world)
    {
        var d = Mix(UI.RaylibCanvasRenderer.Offset, world.Rendering.AmbientLight.ToVector4());
        foreach (var light in world.Rendering.Lights)
        {
            d = Mix(d, (ulong)light.Type, light.Color.ToVector4());
            d = Mix(d, light.Transform.Position, light.Transform.Rotation);
            d = Mix(d, light.Intensity, light.Range, 0, 0);
        }
        return d;
    }

    /// <summary>
    /// Runtime hash codes, like the string hash of the shader name, hold only within one process,
    /// so a digest must not be saved and compared in a later run.
    /// </summary>
    private static ulong Identity(object o) => (uint)RuntimeHelpers.GetHashCode(o);

    private static ulong Mix(ulong d, ulong value) => UI.RaylibCanvasRenderer.Mixed(d, value);

    private static ulong Mix(ulong d, ulong a, ulong b) => Mix(Mix(d, a), b);

    /// <summary>
    /// Packs the raw bits of two floats into each value: 1 and 0 give 0x3F80000000000000. Bits are
    /// compared, not numbers, so 0 and -0 count as different.
    /// </summary>
    private static ulong Mix(ulong d, float a, float b, float c, float e) =>
        Mix(d, (ulong)BitConverter.SingleToUInt32Bits(a) << 32 | BitConverter.SingleToUInt32Bits(b),
            (ulong)BitConverter.SingleToUInt32Bits(c) << 32 | BitConverter.SingleToUInt32Bits(e));

    private static ulong Mix(ulong d, Vector4 v) => Mix(d, v.X, v.Y, v.Z, v.W);

    private static ulong Mix(ulong d, ulong a, Vector4 v) => Mix(Mix(d, a), v);

    private static ulong Mix(ulong d, Vector3 p, Quaternion q) => Mix(Mix(d, p.X, p.Y, p.Z, 0), q.X, q.Y, q.Z, q.W);
}
