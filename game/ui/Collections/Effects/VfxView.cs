using System.Collections;
using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Animation;
using R3;

namespace Brask.Game.Ui.Collections;

/// <summary>An interface effect: a routine stepped once per frame until it ends.</summary>
public abstract class VfxView : Behaviour
{
    public abstract IEnumerator Run(VfxData data, IVfxTransformCollection vfxTransforms);
}

/// <summary>Flies from the request's origin to a marked transform along a curve, in scaled game time.</summary>
public class VfxView_FlyToPlace : VfxView
{
    public float duration;
    public AnimationCurve? curve;
    public string? targetPlaceMarker;

    public override IEnumerator Run(VfxData data, IVfxTransformCollection vfxTransforms)
    {
        var target = vfxTransforms.TryGet(targetPlaceMarker);
        if (target is null) yield break;
        var from = data.origin!.Transform.Position;
        var to = target.Position;
        var start = World.Time.TimeAsDouble;
        while (true)
        {
            var elapsed = World.Time.TimeAsDouble - start;
            // Duration 0 lands at once instead of dividing 0 by 0.
            var t = duration > 0 ? (float)(elapsed / duration) : 1f;
            var k = Math.Clamp(curve!.Evaluate(Math.Clamp(t, 0f, 1f)), 0f, 1f);
            Transform.Position = from + (to - from) * k;
            if (elapsed >= duration) yield break;
            yield return null;
        }
    }
}

/// <summary>Plays its effect template for every request of its event name, then reports the request complete.</summary>
public class VfxTriggerView : View<object>
{
    public string? vfxEventName;
    public VfxView? vfxTemplate;
    public Transform? vfxParent;

    public override void Bind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var transforms = typedBinder.vfxTransforms!;
        container.Add(transforms.triggerVfx.Subscribe((this, transforms), static (data, s) => s.Item1.Play(data, s.transforms)));
    }

    // Each request plays on its own, detached from the publisher; a failure surfaces on the main thread.
    private async void Play(VfxData data, IVfxTransformCollection transforms)
    {
        if (!string.Equals(data.eventName, vfxEventName, StringComparison.Ordinal)) return;
        var instance = EngineObject.Instantiate(vfxTemplate!.SceneObject, vfxParent, worldPositionStays: false);
        var view = instance.GetComponent<VfxView>()!;
        var routine = view.Run(data, transforms);
        var world = SceneObject.World ?? World.Current;
        // The routine belongs to the instance: when the instance goes first, the routine ends with it, unreported.
        while (true)
        {
            if (!EngineObject.IsAlive(instance)) return;
            if (!routine.MoveNext()) break;
            await world.Tasks.NextFrame();
        }
        SceneObjectExtension.Destroy(instance);
        transforms.onVfxComplete.OnNext(data);
    }
}
