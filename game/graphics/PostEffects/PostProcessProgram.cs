/*
 * Creates the effects a configuration lists, hands them the shared texture manager in Init, and
 * then allocates the demanded textures in one go. Update follows the settings: it rebuilds the
 * effects when the configuration reports a change, rebuilds only their textures and passes when a
 * Tick asks for a reset, and otherwise just shows or hides. Execute draws with the state Update
 * left, and ExecuteDebug draws the uber textures after each pass instead of composing. A rebuild
 * destroys the textures before Init runs again, because destroying them also forgets the
 * registered demands.
 */
using System.Numerics;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.PostEffects;

/// <summary>
/// Runs the visible effects of a configuration: pass p of every effect before pass p + 1 of any, each effect's
/// parameters into the one compose material, then one blit of the source through it.
/// </summary>
public sealed class PostProcessProgram
{
    /// <summary>
    /// Color and Alpha double as pass indices of the debug shader: ExecuteDebug casts the value
    /// straight to the pass it draws, where pass 0 shows rgb and pass 1 shows alpha as grey.
    /// </summary>
    public enum DebugOutput
    {
        Nothing = -1,
        Color = 0,
        Alpha = 1,
    }

    public const string DebugShader = "Nimbra/Post Effect/Debug Output";

    private readonly Camera? _postProcessManagerCamera;
    private readonly GpuMaterial _composeMaterial;
    private GpuMaterial? _debugMaterial;
    /// <summary>
    /// Largest pass count among the effects, hidden ones included, so showing an effect later needs
    /// no recount.
    /// </summary>
    private int _maxPassCount;
    /// <summary>
    /// Maps an effect's type to its index in _postEffectsList; the two are cleared and filled
    /// together and must stay in step.
    /// </summary>
    private readonly Dictionary<Type, int> _postEffectsMap = new();
    private readonly List<PostEffect> _postEffectsList = new();
    private readonly RenderTextureManager _renderTextureManager = new();
    /// <summary>
    /// Keyed by instance, so an effect that defines its own equality still gets its own count.
    /// </summary>
    private readonly Dictionary<PostEffect, int> _passesRun = new(ReferenceEqualityComparer.Instance);

    public PostProcessProgram(GpuShader composeShader, PostProcessConfiguration configuration, Camera? camera)
    {
        _postProcessManagerCamera = camera;
        _composeMaterial = new GpuMaterial(composeShader, nameof(PostProcessProgram) + " Compositor Material");
        CollectEffects(configuration);
        CollectPasses(configuration, destroyFirst: false, first: true);
    }

    public int maxPassCount => _maxPassCount;

    /// <summary>How many passes the effect drew in the program's last run; 0 when it was hidden or never ran.</summary>
    public int PassesRun(PostEffect effect) => _passesRun.GetValueOrDefault(effect);
    public IReadOnlyList<PostEffect> effects => _postEffectsList;
    public RenderTextureManager renderTextureManager => _renderTextureManager;
    public GpuMaterial composeMaterial => _composeMaterial;

    private void CollectEffects(PostProcessConfiguration configuration)
    {
        configuration.Init();
        _postEffectsMap.Clear();
        _postEffectsList.Clear();
        foreach (var type in configuration.GetPostEffectTypes())
        {
            // The type needs a parameterless constructor, which may be non-public; without one
            // CreateInstance throws.
            var effect = (PostEffect)Activator.CreateInstance(type, nonPublic: true)!;
            _postEffectsMap[type] = _postEffectsList.Count;
            _postEffectsList.Add(effect);
        }
    }

    /// <summary>
    /// With destroyFirst the same instances are torn down and initialised again. With first, Show
    /// or Hide is called even when the effect already reports that state, so a new effect starts
    /// from a definite one.
    /// </summary>
    private void CollectPasses(PostProcessConfiguration configuration, bool destroyFirst, bool first)
    {
        _maxPassCount = 0;
        foreach (var effect in _postEffectsList)
        {
            var settings = configuration.GetSettings(effect.GetType())!;
            if (destroyFirst)
            {
                if (effect.IsVisible) effect.Hide();
                effect.Destroy();
            }
            effect.Init(settings, _postProcessManagerCamera, _renderTextureManager);
            _maxPassCount = Math.Max(_maxPassCount, effect.GetPassCount());
            AdjustVisibility(effect, settings.Enabled, first);
        }
        // Runs after the loop because the planner must know the demands of all effects before it
        // can share and pack cells.
        _renderTextureManager.CreateAllRenderTextures();
    }

    public static void AdjustVisibility(PostEffect effect, bool show, bool force)
    {
        if (show)
        {
            if (!effect.IsVisible || force) effect.Show();
        }
        else if (effect.IsVisible || force) effect.Hide();
    }

    public void PlayEffect(PostProcessConfiguration configuration, Type effectType)
    {
        if (!_postEffectsMap.TryGetValue(effectType, out var at)) return;
        // The setting is switched on as well, otherwise the next Update would see it disabled and
        // hide the effect again.
        if (configuration.GetSettings(effectType) is { } settings) settings.Enabled = true;
        _postEffectsList[at].Show();
    }

    public void StopEffect(PostProcessConfiguration configuration, Type effectType)
    {
        if (!_postEffectsMap.TryGetValue(effectType, out var at)) return;
        _postEffectsList[at].Hide();
        if (configuration.GetSettings(effectType) is { } settings) settings.Enabled = false;
    }

    public void Update(PostProcessConfiguration configuration)
    {
        if (configuration.SettingsChanged)
        {
            foreach (var effect in _postEffectsList)
            {
                if (effect.IsVisible) effect.Hide();
                effect.Destroy();
            }
            CollectEffects(configuration);
            // Must precede CollectPasses: it clears the old demands, which would otherwise be
            // planned again beside the new ones.
            _renderTextureManager.DestroyAllRenderTextures();
            CollectPasses(configuration, destroyFirst: false, first: false);
        }
        var reset = false;
        foreach (var effect in _postEffectsList)
        {
            var settings = configuration.GetSettings(effect.GetType())!;
            // The compound assignment does not short-circuit, so each effect is ticked even after
            // one has asked for a reset, and several requests cost one rebuild.
            reset |= effect.Tick(settings) == PipelineResetStatus.Reset;
            AdjustVisibility(effect, settings.Enabled, false);
        }
        if (reset)
        {
            _renderTextureManager.DestroyAllRenderTextures();
            CollectPasses(configuration, destroyFirst: true, first: false);
        }
    }

    public void Execute(PostProcessConfiguration configuration, RenderTextureWrapper source, RenderTextureWrapper? sourceDepth, RenderTextureWrapper? destination)
    {
        _passesRun.Clear();
        var ubers = _renderTextureManager.uberTextures;
        // From pass 2 on nothing is cleared here, so a cell written in pass 0 can still be read in
        // pass 2 or by the compose pass.
        for (var p = 0; p < _maxPassCount; p++)
        {
            // Each uber texture is cleared at the start of the first pass of its parity.
            if (p < 2 && ubers.Count > p && ubers[p].renderTexture is { } uber)
            {
                Gpu.Current.SetTarget(uber);
                Gpu.Current.SetViewport(0, 0, uber.Width, uber.Height);
                Gpu.Current.Clear(true, true, Vector4.Zero);
            }
            foreach (var effect in _postEffectsList)
                if (effect.IsVisible && effect.GetPassCount() > p)
                {
                    effect.DoPass(configuration.GetSettings(effect.GetType())!, source, sourceDepth, p);
                    _passesRun[effect] = _passesRun.GetValueOrDefault(effect) + 1;
                }
        }
        // Patching waits until the passes are done, so the compose material receives finished
        // textures; hidden effects are not asked.
        foreach (var effect in _postEffectsList)
            if (effect.IsVisible)
                effect.PatchCompose(configuration.GetSettings(effect.GetType())!, _composeMaterial);
        RenderTextureManager.Blit(source, destination, _composeMaterial, 0);
    }

    /// <summary>
    /// Draws the source as a backdrop, then a row of tiles along y = 0, one per pass, each showing
    /// an uber texture as it stands after that pass.
    /// </summary>
    public void ExecuteDebug(PostProcessConfiguration configuration, RenderTextureWrapper source, RenderTextureWrapper? sourceDepth,
        RenderTextureWrapper destination, DebugOutput output)
    {
        _debugMaterial ??= new GpuMaterial(PostShaders.Find(DebugShader), nameof(PostProcessProgram) + " Debug Material");
        destination.SetAsDestination();
        Gpu.Current.Clear(true, true, new Vector4(0, 0, 0, 1));
        RenderTextureManager.Blit(source, destination, _debugMaterial, 0);
        var ubers = _renderTextureManager.uberTextures;
        // Without uber textures the plain source picture is the whole output.
        if (ubers.Count == 0) return;
        var largest = 0;
        foreach (var uber in ubers)
        {
            if (uber.renderTexture is not { } texture) continue;
            Gpu.Current.SetTarget(texture);
            Gpu.Current.SetViewport(0, 0, texture.Width, texture.Height);
            Gpu.Current.Clear(true, true, Vector4.Zero);
            largest = Math.Max(largest, texture.Width);
        }
        // Both values are divisors below.
        if (_maxPassCount < 1 || largest == 0) return;
        // Tile width less a two-pixel gap: a 1280-pixel destination and 4 passes give 320 - 2 =
        // 318.
        var d = destination.Width() / _maxPassCount - 2;
        var x = 0;
        for (var p = 0; p < _maxPassCount; p++)
        {
            foreach (var effect in _postEffectsList)
                if (effect.IsVisible)
                    effect.DoPass(configuration.GetSettings(effect.GetType())!, source, sourceDepth, p);
            // The effects' passes may have left another target bound, so the destination is bound
            // again before the tile is drawn.
            destination.SetAsDestination();
            if (ubers[p % ubers.Count].renderTexture is not { } shown) continue;
            // Tiles keep the textures' relative sizes: with d = 318 and a largest width of 1024, a
            // 512 x 256 texture is drawn 318 * 512 / 1024 = 159 wide and 159 * 256 / 512 = 79
            // high.
            var w = d * shown.Width / largest;
            var h = w * shown.Height / shown.Width;
            Gpu.Current.SetViewport(x, 0, w, h);
            // Replaces the source that Blit left in the material; the identity scale and offset
            // below show the whole texture, not one cell.
            _debugMaterial.SetTexture("_MainTex", shown);
            _debugMaterial.SetVector("_MainTex_ST", new Vector4(1, 1, 0, 0));
            Gpu.Current.DrawQuad(_debugMaterial, (int)output);
            x += d + 2;
        }
    }

    public void DestroyResources()
    {
        _composeMaterial.Destroy();
        _debugMaterial?.Destroy();
        foreach (var effect in _postEffectsList)
        {
            // A visible effect is hidden before it is destroyed, the same order as in the
            // rebuilds.
            if (effect.IsVisible) effect.Hide();
            effect.Destroy();
        }
        _renderTextureManager.DestroyAllRenderTextures();
    }
}
