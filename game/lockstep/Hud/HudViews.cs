using System.Numerics;
using Brask.Game.Lockstep.Views;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Lockstep.Hud;

/// <summary>Reports the centre of the area the HUD leaves to the playfield, every frame, once it changes.</summary>
public sealed class HUDView : View<IHUDViewModel>
{
    public RectTransform? fieldArea;
    public RectTransform? coinsPosition;
    public RectTransform? finalCollectionBezierP1;
    public RectTransform? finalCollectionBezierP2;

    public override void Bind(IHUDViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        CameraHudAreaInfo? last = null;
        void Report()
        {
            // Through the canvas's own camera: a camera canvas's world is not the screen.
            var info = new CameraHudAreaInfo(fieldArea!.GetScreenRect(canvas?.EventCamera).Center);
            if (last == info) return;
            last = info;
            viewModel.safeAreaInfo.OnNext(info);
        }
        Report();
        container.Add(Observable.EveryUpdate().Subscribe(_ => Report()));
    }
}

/// <summary>Keeps a HUD element at the height its curve gives for the screen's aspect ratio.</summary>
public sealed class HUDViewAspectCenter : View<IHUDViewModel>
{
    public Platform.Engine.Animation.AnimationCurve curve = Platform.Engine.Animation.AnimationCurve.Constant(0, 3, 0);
    public RectTransform? target;
    private float _lastAspect;

    public override void Bind(IHUDViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
    }

    protected override void Update()
    {
        _lastAspect = Screen.Width / (float)Screen.Height;
        target!.AnchoredPosition = new Vector2(target.AnchoredPosition.X, curve.Evaluate(_lastAspect));
    }
}
