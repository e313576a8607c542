/*
 * Runs one direction of a separable blur per call: it sets the sample offset on the material, then
 * blits source to destination. Callers alternate the two directions and raise the iteration to
 * widen the blur.
 */
using System.Numerics;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.PostEffects;

/// <summary>The separable Gaussian blur shared by bloom, blur and depth of field.</summary>
public static class BlurSteps
{
    public const string SEPARABLE_BLUR_SHADER = "Nimbra/Post Effect/Separable Gaussian Blur";
    /// <summary>
    /// Pass numbers inside the shader, which must keep this order. The lens-glare shader is drawn
    /// with index 0 too.
    /// </summary>
    public const int SEPARABLE_BLUR_PASS_INDEX = 0;
    public const int BOX_FILTER_DOWNSAMPLE_PASS_INDEX = 1;
    public const int MAX_FILTER_DOWNSAMPLE_PASS_INDEX = 2;

    /// <summary>The step of blur iteration k: (1 + 0.25 k) x spread x size factor.</summary>
    public static float BlurSpread(int iteration, float spread, float sizeFactor) => (1f + 0.25f * iteration) * spread * sizeFactor;

    public static void Horizontal(GpuMaterial material, RenderTextureWrapper source, RenderTextureWrapper destination, int iteration, float spread, float sizeFactor)
    {
        // Dividing by the width turns texels into texture coordinates: iteration 2, spread 1 and
        // factor 0.5 give 0.75, or 0.0015625 at width 480.
        material.SetVector("offsets", new Vector4(BlurSpread(iteration, spread, sizeFactor) / source.Width(), 0, 0, 0));
        RenderTextureManager.Blit(source, destination, material, SEPARABLE_BLUR_PASS_INDEX);
    }

    public static void Vertical(GpuMaterial material, RenderTextureWrapper source, RenderTextureWrapper destination, int iteration, float spread, float sizeFactor)
    {
        // Replaces the whole vector, so no across offset remains from a Horizontal call on the
        // same material.
        material.SetVector("offsets", new Vector4(0, BlurSpread(iteration, spread, sizeFactor) / source.Height(), 0, 0));
        RenderTextureManager.Blit(source, destination, material, SEPARABLE_BLUR_PASS_INDEX);
    }
}
