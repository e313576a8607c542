using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>
/// Fades a dead character's body out: after a delay every material of its renderers is swapped for a dissolving copy
/// that keeps the body's textures, and "_Dissolve" runs from 0 to 1 over the duration. Setting the view up again
/// (<see cref="Init"/>) puts the body's own materials back.
/// </summary>
public class DeathDissolveEffect : Behaviour, IDeathDissolveEffect
{
    public const string InitialShaderNormalTextureName = "_BumpMap";
    public const string InitialShaderEmissionMap = "_EmissionMap";
    public const string InitialShaderEmissionColor = "_EmissionColor";
    public const string DissolveShaderNormalTextureName = "_Normal";
    public const string DissolveShaderEmissionMap = "_Emission_Map";
    public const string DissolveShaderEmissionColor = "_Emission";
    public const string DissolveShaderDissolveParameterName = "_Dissolve";
    public const string DissolveShaderEnabledParameterName = "_Dissolve_Enabled";
    public const string DissolveShaderTextureParameterName = "_Dissolve_NoiseMap";

    /// <summary>The shader of the dissolve material: the desktop renderer cuts the body away by "_Dissolve".</summary>
    public const string DissolveShaderName = "Brask/Dissolve";

    /// <summary>A renderer with its own materials and their dissolving copies, in the same order.</summary>
    public readonly record struct RendererData(Renderer Renderer, Material?[] InitialMaterials, Material?[] DissolveMaterials);

    enum Phase { Idle, Waiting, Dissolving }

    List<RendererData>? _renderersData;
    string _dissolveMaterialPath = "";
    float _delay;
    float _duration;
    Phase _phase;
    float _waitEnd;
    float _startTime;

    public IReadOnlyList<RendererData>? renderersData => _renderersData;
    public bool isPlaying => _phase != Phase.Idle;

    /// <summary>The dissolve template material: the lit body cut away by "_Dissolve".</summary>
    public static Material CreateMaterial(string name)
    {
        var material = new Material(DissolveShaderName, name);
        material.SetFloat(DissolveShaderDissolveParameterName, 0f);
        return material;
    }

    public void Init(string dissolveMaterialPath, float delay, float duration)
    {
        _dissolveMaterialPath = dissolveMaterialPath ?? "";
        _delay = delay;
        _duration = duration;
        _renderersData ??= Collect();
        foreach (var data in _renderersData)
            if (EngineObject.IsAlive(data.Renderer)) data.Renderer.SharedMaterials = data.InitialMaterials;
    }

    public virtual void Play()
    {
        _phase = Phase.Waiting;
        _waitEnd = Time.Now + _delay;
    }

    List<RendererData> Collect()
    {
        var list = new List<RendererData>();
        var template = Resources.Load<Material>(_dissolveMaterialPath)!;
        foreach (var renderer in GetComponentsInChildren<Renderer>())
        {
            var initial = renderer.Materials;
            var copies = new Material?[initial.Length];
            for (var i = 0; i < initial.Length; i++)
            {
                var own = initial[i]!;
                var copy = new Material(template) { Name = template.Name + " (" + own.Name + ")" };
                copy.MainTexture = own.MainTexture;
                // The primitives' colour stands in for their main texture, so the body keeps its look while it dissolves.
                copy.Color = own.Color;
                copy.SetTexture(DissolveShaderNormalTextureName, own.GetTexture(InitialShaderNormalTextureName));
                copy.SetTexture(DissolveShaderEmissionMap, own.GetTexture(InitialShaderEmissionMap));
                copy.SetColor(DissolveShaderEmissionColor, own.GetColor(InitialShaderEmissionColor));
                copies[i] = copy;
            }
            list.Add(new RendererData(renderer, initial, copies));
        }
        return list;
    }

    protected override void Update()
    {
        if (_phase == Phase.Waiting)
        {
            if (Time.Now < _waitEnd) return;
            foreach (var data in _renderersData ?? [])
                if (EngineObject.IsAlive(data.Renderer)) data.Renderer.SharedMaterials = data.DissolveMaterials;
            _startTime = Time.Now;
            SetDissolve(0f);
            _phase = Phase.Dissolving;
        }
        if (_phase != Phase.Dissolving) return;
        var elapsed = Time.Now - _startTime;
        if (elapsed >= _duration)
        {
            SetDissolve(1f);
            _phase = Phase.Idle;
            return;
        }
        SetDissolve(Math.Clamp(elapsed / _duration, 0f, 1f));
    }

    void SetDissolve(float value)
    {
        foreach (var data in _renderersData ?? [])
        foreach (var material in data.DissolveMaterials)
            material?.SetFloat(DissolveShaderDissolveParameterName, value);
    }

    // The routine belongs to the component: it ends when the object is deactivated.
    protected override void OnDisable() => _phase = Phase.Idle;
}
