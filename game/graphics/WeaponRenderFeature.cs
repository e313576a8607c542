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
/// The weapon pass's feature on a renderer data asset: holds the effect material drawn over the weapon's opaque parts
/// and the weapon's field of view. Drawing the pass is the first-person view's; this keeps what it reads.
/// </summary>
public sealed class WeaponRenderFeature : RendererFeature, IWeaponRenderFeature
{
    public const string DefaultName = "WeaponRenderFeature";

    public float nearPlane = 0.01f;
    public float farPlane = 5f;

    public WeaponRenderFeature(string name = DefaultName) : base(name)
    {
    }

    /// <summary>The material drawn over the weapon, or none.</summary>
    public Material? effectMaterial { get; private set; }

    /// <summary>The field of view the pass draws with.</summary>
    public float cameraFOV { get; private set; } = 60f;

    public void SetEffectMaterial(Material? mat) => effectMaterial = mat;

    public void SetCameraFOV(float fov) => cameraFOV = fov;

    // The flow reads this as the incoming player field of view; the pass's own value never feeds back.
    public float GetCameraFOV() => 60f;
}
