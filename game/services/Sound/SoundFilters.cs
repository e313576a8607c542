/*
 * Builds and drives the low-pass and high-pass filters on an audio source's scene object. The
 * configuration container creates one runtime filter per entry; a filter has to be attached before
 * use, since Attach adds the engine component that holds cutoff and resonance. The two fixed
 * filters set their values once there and ignore play, pause and stop, while the dynamic low-pass
 * uses those calls to join and leave the update pump's event and recompute its cutoff. Dispose
 * destroys the component.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Audio;

namespace Brask.Game.Services.Sound;

public interface ISoundFilter : IDisposable
{
    void Attach(SceneObject sourceObject);
    void OnSourcePlay();
    void OnSourcePause();
    void OnSourceStop();
}

public interface ISoundFilterConfiguration
{
    ISoundFilter GetFilter();
}

public interface ISoundFilterConfigurationContainer
{
    IEnumerable<ISoundFilter> CreateFilters();
}

public sealed class LowPassFilterConfiguration : EngineObject, ISoundFilterConfiguration
{
    [AnimatedFloat(nameof(AnimatedFloat.min), nameof(AnimatedFloat.max), nameof(AnimatedFloat.valueConstant), 10f, 22000f)]
    public AnimatedFloat freq = new(5000f);
    public float lowpassResonaceQ = 1f;

    public LowPassFilterConfiguration() : base("LowPassFilterConfiguration")
    {
    }

    /// <summary>
    /// A constant frequency gets the filter that is set once; a curve gets the one that
    /// re-evaluates on updates. Each call makes a new filter, so sources do not share one.
    /// </summary>
    public ISoundFilter GetFilter() => freq.isConstant
        ? new LowPassFilter(freq.valueConstant, lowpassResonaceQ)
        : new DynamicLowPassFilter(freq.valueCurve, lowpassResonaceQ);
}

public sealed class HighPassFilterConfiguration : EngineObject, ISoundFilterConfiguration
{
    public float cutoffFrequency = 5000f;
    public float highpassResonanceQ = 1f;

    public HighPassFilterConfiguration() : base("HighPassFilterConfiguration")
    {
    }

    public ISoundFilter GetFilter() => new HighPassFilter(cutoffFrequency, highpassResonanceQ);
}

public sealed class SoundFilterConfigurationContainer : ISoundFilterConfigurationContainer
{
    public List<EngineObject>? _configurationList = new();

    public IEnumerable<ISoundFilter> CreateFilters()
    {
        // A shared source is configured again on every play: most effects have no filters and make no list.
        if (_configurationList is not { Count: > 0 }) return Array.Empty<ISoundFilter>();
        var list = new List<ISoundFilter>(_configurationList.Count);
        // Entries are typed as EngineObject, so one that does not implement
        // ISoundFilterConfiguration throws an InvalidCastException here. The filters come back in
        // list order.
        foreach (var c in _configurationList) list.Add(((ISoundFilterConfiguration)c).GetFilter());
        return list;
    }
}

public sealed class LowPassFilter : ISoundFilter
{
    public AudioLowPassFilter? filter;
    public float cutoffFrequency;
    public float lowpassResonanceQ;

    public LowPassFilter(float cutoff, float q)
    {
        cutoffFrequency = cutoff;
        lowpassResonanceQ = q;
    }

    /// <summary>
    /// The values are copied to the component here, so changing the public fields afterwards has no
    /// effect until the next Attach.
    /// </summary>
    public void Attach(SceneObject sourceObject)
    {
        filter = sourceObject.AddComponent<AudioLowPassFilter>();
        filter.CutoffFrequency = cutoffFrequency;
        filter.LowpassResonanceQ = lowpassResonanceQ;
    }

    public void OnSourcePlay() { }
    public void OnSourcePause() { }
    public void OnSourceStop() { }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(filter);
        filter = null;
    }
}

public sealed class HighPassFilter : ISoundFilter
{
    public AudioHighPassFilter? filter;
    public float cutoffFrequency = 5000f;
    public float highpassResonanceQ = 1f;

    public HighPassFilter(float cutoff, float q)
    {
        cutoffFrequency = cutoff;
        highpassResonanceQ = q;
    }

    public void Attach(SceneObject sourceObject)
    {
        filter = sourceObject.AddComponent<AudioHighPassFilter>();
        filter.CutoffFrequency = cutoffFrequency;
        filter.HighpassResonanceQ = highpassResonanceQ;
    }

    public void OnSourcePlay() { }
    public void OnSourcePause() { }
    public void OnSourceStop() { }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(filter);
        filter = null;
    }
}

/// <summary>A low-pass cutoff that follows the distance between the source and the listener.</summary>
public sealed class DynamicLowPassFilter : ISoundFilter
{
    public AudioLowPassFilter? filter;
    /// <summary>
    /// Maps the distance to the listener to a cutoff: with the source at (3, 0, 4) and the listener
    /// at the origin, the curve is evaluated at 5.
    /// </summary>
    public AnimationCurve cutoffFrequency;
    public float lowpassResonanceQ = 1f;
    /// <summary>
    /// One stored delegate, so that the removals on pause, stop and dispose pass the same instance
    /// that was added on play.
    /// </summary>
    private readonly Action _animateFrequency;
    private SceneObject? _sourceObject;
    private Transform? _sourceTransform;
    private Transform? _listenerTransform;

    public DynamicLowPassFilter(AnimationCurve curve, float q)
    {
        cutoffFrequency = curve;
        lowpassResonanceQ = q;
        _animateFrequency = Animate;
    }

    public void Attach(SceneObject sourceObject)
    {
        _sourceObject = sourceObject;
        _sourceTransform = sourceObject.Transform;
        filter = sourceObject.AddComponent<AudioLowPassFilter>();
        filter.CutoffFrequency = cutoffFrequency.Evaluate(DistanceToListener());
        filter.LowpassResonanceQ = lowpassResonanceQ;
    }

    public void OnSourcePlay()
    {
        // Sets the cutoff at once, since the distance may have changed since Attach and the first
        // update event comes later.
        Animate();
        UpdatePump.Instance.updateEvent.AddHandler(_animateFrequency);
    }

    public void OnSourcePause() => UpdatePump.Instance.updateEvent.RemoveHandler(_animateFrequency);

    public void OnSourceStop() => UpdatePump.Instance.updateEvent.RemoveHandler(_animateFrequency);

    private void Animate()
    {
        if (EngineObject.IsAlive(filter)) filter!.CutoffFrequency = cutoffFrequency.Evaluate(DistanceToListener());
    }

    public float DistanceToListener()
    {
        // The scene is searched only while no live listener is cached, for example after a scene
        // change. The exact type test leaves out subclasses of AudioListener.
        if (!EngineObject.IsAlive(_listenerTransform))
        {
            var listener = SceneObject.FindAll<AudioListener>().FirstOrDefault(l => l.GetType() == typeof(AudioListener));
            _listenerTransform = listener?.Transform;
        }
        // With no listener or no live source the distance counts as 0, so the curve's value at 0
        // is used.
        if (_listenerTransform is null || !EngineObject.IsAlive(_sourceTransform)) return 0f;
        return Vector3.Distance(_sourceTransform!.Position, _listenerTransform.Position);
    }

    public void Dispose()
    {
        // A filter disposed while playing is still subscribed; without this the pump would keep it
        // referenced and go on calling Animate.
        UpdatePump.Instance.updateEvent.RemoveHandler(_animateFrequency);
        EngineObject.DestroyImmediate(filter);
        filter = null;
    }
}
