using Platform.Engine.Rendering;

namespace Brask.Game.Graphics;

/// <summary>
/// The weapon pass's interface for the own render pipeline: a camera stands for the weapon field of view and the
/// configured "PlayerVFX" pass carries the effect material. Nothing constructs it on the desktop, which uses
/// <see cref="WeaponRenderFeature"/>.
/// </summary>
public sealed class WeaponRenderFeatureSRP : IWeaponRenderFeature
{
    public const string VfxPassName = "PlayerVFX";

    readonly Camera? _camera;
    readonly RenderPassesConfiguration.Pass? _vfxPass;

    public WeaponRenderFeatureSRP(Camera? camera)
    {
        _camera = camera;
        var configuration = PipelineAsset.current?.config.renderPassesAsset?.configuration;
        _vfxPass = configuration?.passes.FirstOrDefault(p => p is not null && p.name == VfxPassName);
    }

    public void SetEffectMaterial(Material? mat)
    {
        if (_vfxPass is null) return;
        _vfxPass.overrideMaterial = mat;
        _vfxPass.isEnabled = mat is not null;
    }

    public void SetCameraFOV(float fov)
    {
        if (_camera is not null) _camera.FieldOfView = fov;
    }

    public float GetCameraFOV() => _camera?.FieldOfView ?? 60f;
}
