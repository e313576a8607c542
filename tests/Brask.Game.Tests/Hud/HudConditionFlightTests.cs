/*
 * Tests how a HUD icon flies between two named markers and when its view model hears of the start
 * and the end. Flight builds the view, its parent and a marker collection, and replaces the view's
 * frame source and clock with _frames and _now. A test binds a view model to the view, sets _now
 * and only then pushes _frames, so that the frame sees the new time. The icon's position and the
 * recorded events are what it checks.
 */
using System.Numerics;
using Brask.Game.Battle.Hud;
using Brask.Game.Tests.Battle;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public sealed class HudConditionFlightTests : IDisposable
{
    readonly BattleWorld _world = new();
    readonly Subject<Unit> _frames = new();
    float _now;

    public void Dispose() => _world.Dispose();

    sealed class Markers : TypedBinderMarkedCollection<Transform>, IVfxTransformCollection
    {
        public Subject<VfxData> triggerVfx { get; } = new();
        public Subject<VfxData> onVfxComplete { get; } = new();
    }

    (MovingObjectWithVfxMarkersView View, TypedBinder Binder) Flight(float movingTime, AnimationCurve? x = null)
    {
        var markers = new Markers();
        // The names are what the patterns below give for index 3: "from_{0}" becomes "from_3".
        // Another index would find no marker here.
        foreach (var (name, at) in new[] { ("from_3", new Vector3(10f, 20f, 0f)), ("to_3", new Vector3(110f, 220f, 0f)) })
        {
            var marker = new SceneObject(name);
            marker.Transform.Position = at;
            markers.TryAdd(name, marker.Transform);
        }
        var root = new SceneObject("Flight");
        var parent = UiObjects.EnsureRect(root);
        // The parent lies at z 5 and the markers at z 0, so the expected positions show which of
        // the two sets the icon's depth.
        parent.Transform.Position = new Vector3(0f, 0f, 5f);
        var view = root.AddComponent<MovingObjectWithVfxMarkersView>();
        view.content = UiObjects.Create("Icon", parent);
        view.startMarker = "from_{0}";
        view.endMarker = "to_{0}";
        view.movingTime = movingTime;
        if (x is not null) view.xCurve = x;
        view.frames = () => _frames;
        view.now = () => _now;
        return (view, new TypedBinder { vfxTransforms = markers });
    }

    [Fact]
    public void The_icon_flies_between_the_indexed_markers_and_reports_its_end_one_frame_after_arriving()
    {
        var (view, binder) = Flight(2f, HudCurves.Linear(0f, 1.5f));
        using var model = new GameplayConditionVfxViewModel(3, "Icons/shield");
        var events = new List<string>();
        model.onAnimationStart.Subscribe(_ => events.Add("start"));
        model.onAnimationComplete.Subscribe(_ => events.Add("end"));
        var container = new List<IDisposable>();
        view.Bind(model, binder, container);
        Assert.Equal(new[] { "start" }, events);
        Assert.Equal(new Vector3(10f, 20f, 5f), view.content!.Transform.Position);
        _now = 1f;
        _frames.OnNext(Unit.Default);
        // Half way: x follows its overshooting curve (0.75 of the way), y the linear one, z the parent's.
        Assert.Equal(new Vector3(85f, 120f, 5f), view.content.Transform.Position);
        _now = 2f;
        _frames.OnNext(Unit.Default);
        // At full time the x curve gives 1.5, so x is 10 + 1.5 × 100 = 160, past the end marker's
        // 110, while y stops at 220.
        Assert.Equal(new Vector3(160f, 220f, 5f), view.content.Transform.Position);
        Assert.Equal(new[] { "start" }, events);
        _frames.OnNext(Unit.Default);
        _frames.OnNext(Unit.Default);
        Assert.Equal(new[] { "start", "end" }, events);
    }

    [Fact]
    public void No_moving_time_lands_at_once_and_disposing_before_the_next_frame_drops_the_end()
    {
        var (view, binder) = Flight(0f);
        using var model = new GameplayConditionVfxViewModel(3, "Icons/shield");
        var ended = false;
        model.onAnimationComplete.Subscribe(_ => ended = true);
        var container = new List<IDisposable>();
        view.Bind(model, binder, container);
        Assert.Equal(new Vector3(110f, 220f, 5f), view.content!.Transform.Position);
        // Bind put its subscriptions into the container, so disposing them cuts the wait for the
        // next frame, and the frame pushed below reaches nobody.
        foreach (var d in container) d.Dispose();
        _frames.OnNext(Unit.Default);
        Assert.False(ended);
        Assert.Equal("from_7", new GameplayConditionVfxViewModel(7, "").FormatStartMarker("from_{0}"));
    }
}
