/*
 * Shows at most one flare image, picked by laser mode and enlarged by intensity. Awake records the
 * scale of each image and hides it; SetLaserMode picks an image with its recorded scale, and
 * SetIntensivity enlarges from there. The mode has to be set first, since SetIntensivity does
 * nothing without a current image.
 */
using System.Numerics;
using Brask.Game.Battle.Bots;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Views;

/// <summary>The flare where a bot's laser points at the camera: one image per laser mode, scaled up with the laser's intensity.</summary>
public class LaserFlareView : Behaviour, ILaserFlare
{
    public const string TemplatePath = "Gameplay/LaserLine/LaserFlareView";

    public Image?[]? flareImages;
    public float scaleMaxCoef = 1f;

    Vector3[] _originalLocalScales = [];
#pragma warning disable CS0169 // the HUD camera field, which nothing reads
    Camera? _hudCamera;
#pragma warning restore CS0169
    Image? _currentImage;
    Vector3 _cachedOriginalScale = Vector3.One;
    AIConsts.LaserMode _cachedLaserMode = AIConsts.LaserMode.None;

    public Image? currentImage => _currentImage;

    protected override void Awake()
    {
        if (flareImages is not { Length: > 0 }) return;
        _originalLocalScales = new Vector3[flareImages.Length];
        for (var i = 0; i < flareImages.Length; i++)
        {
            if (flareImages[i] is not { } image) continue;
            _originalLocalScales[i] = image.Transform.LocalScale;
            image.Enabled = false;
        }
        // With a factor below 1 the flare would shrink as the intensity rises.
        scaleMaxCoef = MathF.Max(scaleMaxCoef, 1f);
    }

    public virtual void SetLaserMode(AIConsts.LaserMode laserMode)
    {
        if (laserMode == _cachedLaserMode || flareImages is null) return;
        _cachedLaserMode = laserMode;
        foreach (var image in flareImages)
            if (image is not null) image.Enabled = false;
        _currentImage = null;
        if (laserMode == AIConsts.LaserMode.None) return;
        // Mode value 1 picks image 0; a mode outside the array or an empty slot leaves the images
        // hidden.
        var index = (int)laserMode - 1;
        if (index < 0 || index >= flareImages.Length) return;
        _currentImage = flareImages[index];
        if (_currentImage is null) return;
        _currentImage.Enabled = true;
        _cachedOriginalScale = index < _originalLocalScales.Length ? _originalLocalScales[index] : _currentImage.Transform.LocalScale;
    }

    public virtual void SetPosition(Vector3 worldPos) => Transform.Position = worldPos;

    public virtual void SetIntensivity(float coef)
    {
        if (_currentImage is null) return;
        // With scaleMaxCoef 3, a coef of 0.5 gives 1 + 0.5 * 2 = 2. Multiplying the recorded
        // scale, not the live one, keeps repeated calls from compounding.
        var f = 1f + Math.Clamp(coef, 0f, 1f) * (scaleMaxCoef - 1f);
        _currentImage.Transform.LocalScale = new Vector3(_cachedOriginalScale.X * f, _cachedOriginalScale.Y * f, _cachedOriginalScale.Z);
    }
}
