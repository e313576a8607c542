/*
 * Carries two kinds of battle state over to the HUD's objects: a change of the visibility flag
 * switches the HUD root on or off, and each dash start event of the frame plays the dash effect.
 */
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;

namespace Brask.Game.Battle.Hud;

/// <summary>Keeps the HUD root object's active state equal to the HUD entity's <c>Visible</c> flag.</summary>
public sealed class HUDVisibilitySystem : ReactiveSystem<HUDEntity>
{
    public HUDVisibilitySystem(SuperContext context) : base(context.hudContext) { }

    protected override ICollector<HUDEntity> GetTrigger(IContext<HUDEntity> context) =>
        context.CreateCollector(HUDMatcher.Visible.AddedOrRemoved());

    protected override bool Filter(HUDEntity entity) => true;

    protected override void Execute(List<HUDEntity> entities)
    {
        if (entities.Count == 0) return;
        // Only the first collected entity is handled, and its flag is read now, so several changes
        // before this run end in the latest state.
        var e = entities[0];
        var go = e.gameNode.go;
        if (go.ActiveSelf != e.isVisible) go.SetActive(e.isVisible);
    }
}

/// <summary>Plays the dash effect for every dash that starts this frame.</summary>
public sealed class TriggerUpdateDashEffectSystem : IExecuteSystem
{
    readonly IGroup<EventsEntity> _dashes;
    readonly IGroup<HUDEntity> _hud;

    public TriggerUpdateDashEffectSystem(SuperContext context)
    {
        _dashes = context.eventsContext.GetGroup(EventsMatcher.AllOf(EventsMatcher.StartDashEvent).NoneOf(EventsMatcher.Inactive));
        _hud = context.hudContext.GetGroup(HUDMatcher.HUD);
    }

    public void Execute()
    {
        if (_dashes.count == 0) return;
        // Reached only with a dash pending, so frames without one do not need a HUD entity.
        var hud = _hud.GetSingleEntity()!;
        foreach (var _ in _dashes.GetEntities()) hud.dashEffect.view.Play();
    }
}
