using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Lockstep.Views.Views;

public interface IVfxView
{
    void StartIdle();
    void StartMoving();
    void DoStart();
    void StopAll();
}

/// <summary>A three-stage particle view (run, idle, start) for the editor and animations to drive.</summary>
public sealed class VfxView : Behaviour, IVfxView
{
    public ParticleSystem? vfxRun;
    public ParticleSystem? vfxIdle;
    public ParticleSystem? vfxStart;

    public void StartIdle()
    {
        StopWithChildren(vfxRun);
        StopWithChildren(vfxStart);
        vfxIdle!.Play();
        vfxIdle.loop = true;
        // Idle effects placed together do not pulse in step.
        vfxIdle.startDelay = EngineRandom.Range(0f, 0.25f);
    }

    public void StartMoving() => vfxRun!.Play();

    public void DoStart()
    {
        if (vfxIdle!.isPlaying) StopWithChildren(vfxIdle);
        vfxStart!.Play();
        vfxStart.loop = false;
    }

    public void StopAll()
    {
        StopWithChildren(vfxRun);
        StopWithChildren(vfxStart);
        StopWithChildren(vfxIdle);
    }

    private static void StopWithChildren(ParticleSystem? system) => system!.Stop(withChildren: true);
}

/// <summary>
/// A developer component: each frame it sets the named weapon render feature's effect material to the current one;
/// the space key steps to the next.
/// </summary>
public sealed class PlayerVFXTest : Behaviour
{
    public RendererData? _renderData;
    public string _featureName = "";
    public List<Material> _materials = new();
    public int _materialId;

    protected override void Update()
    {
        var feature = _renderData!.rendererFeatures.FirstOrDefault(f => f.Name == _featureName);
        if (feature is null) return;
        ((Brask.Game.Graphics.IWeaponRenderFeature)feature).SetEffectMaterial(_materials[_materialId]);
        if (!Platform.Engine.World.Current.Input.GetKeyDown(Platform.Engine.Devices.Key.Space)) return;
        _materialId = (_materialId + 1) % _materials.Count;
        EngineLog.Info(string.Format("Using material {0}", _materials[_materialId]));
    }
}
