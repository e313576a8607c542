using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.PostEffects;

public enum PipelineResetStatus
{
    Reset = 0,
    DontReset = 1,
}

/// <summary>
/// One effect of the stack: intermediate passes into cells of the uber textures, run by pass index, and its
/// parameters written into the compose material, whose variant its keywords select.
/// </summary>
public abstract class PostEffect
{
    /// <summary>The reference size effects divide screen sizes by.</summary>
    public const float NOMINAL_SCREEN_SIZE = 512.0f;

    public bool IsVisible;

    public virtual void Init(PostEffectSettings settings, Platform.Engine.Rendering.Camera? camera, RenderTextureManager textureManager)
    {
    }

    public virtual void Destroy()
    {
    }

    public virtual void Show() => IsVisible = true;

    public virtual void Hide() => IsVisible = false;

    public virtual int GetPassCount() => 0;

    public virtual PipelineResetStatus Tick(PostEffectSettings settings) => PipelineResetStatus.DontReset;

    public virtual void DoPass(PostEffectSettings settings, RenderTextureWrapper source, RenderTextureWrapper? sourceDepth, int passIndex)
    {
    }

    public virtual void PatchCompose(PostEffectSettings settings, GpuMaterial composeMaterial)
    {
    }

    /// <summary>Width and height of the screen the effects size their textures from.</summary>
    protected static (int W, int H) ScreenSize()
    {
        PostProcessManager.GetScreenSize(out var w, out var h);
        return (w, h);
    }

    protected static GpuMaterial MakeMaterial(string shaderName, string ownerName, string suffix) =>
        new(PostShaders.Find(shaderName), ownerName + suffix);

    protected static void SetKeyword(string keyword, bool on)
    {
        if (on) ShaderGlobals.EnableKeyword(keyword);
        else ShaderGlobals.DisableKeyword(keyword);
    }
}
