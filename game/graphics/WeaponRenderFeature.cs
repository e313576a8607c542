using Brask.Game.Graphics.Pipeline;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics;

/// <summary>What player effects and the camera flow ask of the first-person weapon's render pass.</summary>
public interface IWeaponRenderFeature
{
    void SetEffectMaterial(Material? mat);
    void SetCameraFOV(float fov);
    float GetCameraFOV();
}

/// <summary>
/// The first-person weapon's own pass in the frame of the camera whose renderer data carries this feature: after the
/// opaque world, on a cleared depth buffer, the renderers of <see cref="layerMask"/> with a projection of their own,
/// so the weapon never cuts into walls; the opaque parts again with the effect material when one is set.
/// </summary>
public sealed class WeaponRenderFeature : RendererFeature, IWeaponRenderFeature
{
    public const string DefaultName = "WeaponRenderFeature";

    public float nearPlane = 0.01f;
    public float farPlane = 5f;
    public RenderPassEvent Event = RenderPassEvent.BeforeRenderingTransparents;
    public LayerMask layerMask;
    RenderPass? _renderPass;

    public WeaponRenderFeature(string name = DefaultName) : base(name)
    {
    }

    /// <summary>The pass, once the feature was created.</summary>
    public RenderPass? renderPass => _renderPass;

    /// <summary>The effect material the pass draws over the weapon, or none.</summary>
    public Material? effectMaterial => _renderPass?.effectMaterial;

    public override void Create() => _renderPass = new RenderPass(Name, Event, layerMask, nearPlane, farPlane);

    public override void AddRenderPasses(ScriptableRenderer renderer, Camera camera)
    {
        if (isActive && _renderPass is not null) renderer.EnqueuePass(_renderPass);
    }

    public void SetEffectMaterial(Material? mat) => _renderPass?.SetEffectMaterial(mat);

    public void SetCameraFOV(float fov) => _renderPass?.SetCameraFOV(fov);

    // The flow reads this every frame as the incoming player field of view; the pass's own value never feeds back.
    public float GetCameraFOV() => 60f;

    public sealed class RenderPass : ScriptableRenderPass
    {
        readonly string _samplerWeapon;
        readonly string _shaderTagId = DrawingSettings.ForwardLitPass;
        readonly string _shaderTagIdUnlit = DrawingSettings.DefaultUnlitPass;
        readonly float _cameraNear;
        readonly float _cameraFar;
        FilteringSettings _fsOpaque;
        FilteringSettings _fsTransparent;
        Material? _effectMaterial;
        float _cameraFOV = 60f;

        public RenderPass(string profilerTag, RenderPassEvent renderPassEvent, LayerMask layerMask, float near, float far)
        {
            _samplerWeapon = profilerTag;
            this.renderPassEvent = renderPassEvent;
            _cameraNear = near;
            _cameraFar = far;
            _fsOpaque = new FilteringSettings(RenderQueueRange.opaque, layerMask);
            _fsTransparent = new FilteringSettings(RenderQueueRange.transparent, layerMask);
        }

        public string profilerName => _samplerWeapon;
        public float cameraNear => _cameraNear;
        public float cameraFar => _cameraFar;
        public LayerMask layerMask => _fsOpaque.layerMask;

        public void SetEffectMaterial(Material? mat) => _effectMaterial = mat;
        public void SetCameraFOV(float fov) => _cameraFOV = fov;
        public float GetCameraFOV() => _cameraFOV;
        public Material? effectMaterial => _effectMaterial;

        public override void Configure(IRenderPassContext context) => ConfigureClear(ClearFlag.Depth);

        public override void Execute(IRenderPassContext context)
        {
            var opaque = new DrawingSettings(_shaderTagId, SortingCriteria.CommonOpaque);
            var unlitTransparent = new DrawingSettings(_shaderTagIdUnlit, SortingCriteria.BackToFront);
            var litTransparent = new DrawingSettings(_shaderTagId, SortingCriteria.BackToFront);
            var camera = context.camera;
            var (fov, aspect, near, far) = (_cameraFOV, camera.Aspect, _cameraNear, _cameraFar);
            // The weapon's sample spans its draws; its projection is recorded and run before them.
            var buffer = CommandBufferPool.Get(_samplerWeapon);
            buffer.BeginSample(_samplerWeapon);
            buffer.Add(() => context.SetProjection(fov, aspect, near, far));
            CmdBuf.ExecuteAndClear(Frame, buffer);
            context.DrawRenderers(opaque, _fsOpaque);
            context.DrawRenderers(unlitTransparent, _fsTransparent);
            context.DrawRenderers(litTransparent, _fsTransparent);
            if (_effectMaterial is not null)
            {
                opaque.overrideMaterial = _effectMaterial;
                opaque.overrideMaterialPassIndex = 0;
                context.DrawRenderers(opaque, _fsOpaque);
            }
            buffer.EndSample(_samplerWeapon);
            CmdBuf.ExecuteAndRelease(Frame, buffer);
        }

        // The frame's context: buffers run at the point they are executed.
        static readonly RenderContext Frame = new();
    }
}
