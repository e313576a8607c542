/*
 * Animates a glare by advancing one component of a material vector each frame. Awake copies the
 * assigned material, gives the copy to the graphics on the same object and subscribes Step to the
 * frame stream. The material must therefore be set before Awake, and the sweep goes on until
 * OnDestroy, even while the component is disabled.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Graphics.Effects;

/// <summary>Sweeps a glare across the graphics of its object: the glare parameter's z grows with time × speed, never wrapped.</summary>
public sealed class UIGlareEffect : Behaviour
{
    public const string GlareParams = "_LinearGlareSecondaryParams";

    public Material? materialGlare;
    public float speed = 1f;
    private IDisposable? _subscription;
    private Vector4 _params;

    protected override void Awake()
    {
        UiColourShaders.EnsureRegistered();
        // The field now holds the copy, so Step does not change the material that was assigned.
        materialGlare = new Material(materialGlare!);
        foreach (var graphic in SceneObject.GetComponents<Graphic>()) graphic.Material = materialGlare;
        _params = materialGlare.GetVector(GlareParams);
        var frames = SceneObject.World?.UpdateFrames;
        // The component travels as the subscription's state, which lets the lambda be static and
        // capture nothing.
        _subscription = (frames is null ? Observable.EveryUpdate() : Observable.EveryUpdate(frames)).Subscribe(this, static (_, self) => self.Step(Time.DeltaTime));
    }

    /// <summary>One frame of the sweep.</summary>
    public void Step(float deltaTime)
    {
        _params.Z += deltaTime * speed;
        materialGlare!.SetVector(GlareParams, _params);
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}
