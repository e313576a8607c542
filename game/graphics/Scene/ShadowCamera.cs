using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Scene;

/// <summary>
/// A hidden camera driven by hand: its object carries a disabled engine camera (so nothing draws it by itself), and
/// its projection and world-to-camera matrices are set directly by the fits. It renders once per <see cref="Render"/>
/// into its target, each renderer through the pass of its replacement shader named by the replacement tag.
/// </summary>
public sealed class ShadowCamera
{
    public ShadowCamera(string name)
    {
        gameObject = new SceneObject(name) { HideFlags = HideFlags.HideAndDontSave };
        camera = gameObject.AddComponent<Camera>();
        camera.Enabled = false;
        camera.Orthographic = true;
        camera.ClearFlags = CameraClearFlags.Nothing;
        projectionMatrix = Pipeline.CameraMatrices.Projection(camera, 1f);
        worldToCameraMatrix = Pipeline.CameraMatrices.View(camera);
    }

    public SceneObject gameObject { get; }
    public Camera camera { get; }

    /// <summary>Row-vector form, as the device takes it (see <see cref="SpecMatrix"/>).</summary>
    public Matrix4x4 projectionMatrix { get; set; }
    public Matrix4x4 worldToCameraMatrix { get; set; }

    public LayerMask cullingMask { get; set; } = LayerMask.Everything;
    public Color backgroundColor { get; set; } = Color.White;
    public bool clearToBackground { get; set; }
    public GpuTexture? targetTexture { get; set; }

    /// <summary>The normalized part of the target drawn into.</summary>
    public Rect rect { get; set; } = Rect.Unit;
    public GpuShader? replacementShader { get; private set; }
    public string? replacementTag { get; private set; }

    /// <summary>Renderers drawn by the last <see cref="Render"/>.</summary>
    public int LastDrawn { get; private set; }

    public void SetReplacementShader(GpuShader? shader, string tag)
    {
        replacementShader = shader;
        replacementTag = tag;
        _material = null;
    }

    private GpuMaterial? _material;

    /// <summary>Draws every live caster in the culling mask whose material carries the tag (here: every shadow caster).</summary>
    public void Render()
    {
        LastDrawn = 0;
        if (targetTexture is not { IsCreated: true } target || replacementShader is null) return;
        var pass = -1;
        for (var i = 0; i < replacementShader.Passes.Count; i++)
            if (replacementShader.Passes[i].Name == replacementTag) pass = i;
        if (pass < 0) return;
        _material ??= new GpuMaterial(replacementShader, replacementShader.Name + " " + replacementTag);
        var gpu = Gpu.Current;
        gpu.SetTarget(target);
        gpu.SetViewport(0, 0, target.Width, target.Height);
        if (clearToBackground) gpu.Clear(true, true, backgroundColor.ToVector4());
        var r = rect;
        gpu.SetViewport((int)MathF.Round(r.X * target.Width), (int)MathF.Round(r.Y * target.Height), (int)MathF.Round(r.Width * target.Width), (int)MathF.Round(r.Height * target.Height));
        var world = gameObject.World ?? World.Current;
        foreach (var renderer in world.Rendering.Renderers)
        {
            if (renderer is not MeshRenderer { Mesh: { } mesh } meshRenderer || !renderer.CastShadows || !cullingMask.Contains(renderer.SceneObject.Layer)) continue;
            gpu.DrawMesh(mesh, meshRenderer.Transform.LocalToWorldMatrix, worldToCameraMatrix, projectionMatrix, _material, pass);
            LastDrawn++;
        }
        gpu.SetViewport(0, 0, target.Width, target.Height);
    }

    public void Destroy()
    {
        targetTexture = null;
        EngineObject.DestroyImmediate(gameObject);
    }
}
