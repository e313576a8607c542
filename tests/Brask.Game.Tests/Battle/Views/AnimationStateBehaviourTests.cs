/*
 * Runs the animation components over a small animator whose controller is read from JSON, so the
 * state changes come from a real state machine. Model builds the object switched off; a test adds
 * its component, fills _animator and only then switches the object on, because enabling reads that
 * field. From there the tests set the Go parameter and call Update by hand, and check which groups
 * are active or which callbacks were heard. The parameter lookups need only the controller's
 * parameter list.
 */
using Brask.Game.Battle.Views;
using Platform.Engine;
using Platform.Engine.Animation;

namespace Brask.Game.Tests.Battle.Views;

/// <summary>State groups, hand-state subscriptions and parameter lookups over small controllers.</summary>
[Collection(EngineCollection.Name)]
public sealed class AnimationStateBehaviourTests : IDisposable
{
    private readonly BattleWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Go moves Rest to Both and clearing it moves back. Rest names no group, while Both names two
    /// and carries two hand behaviours of one type, so a single transition shows both the overlap
    /// of groups and the doubled callbacks.
    /// </summary>
    private const string Groups = """
        { "name": "Groups", "parameters": [{ "name": "Go", "type": "Bool" }, { "name": "Aiming", "type": "Bool" }],
          "clips": [{ "name": "A", "length": 1, "loop": true }],
          "layers": [{ "name": "Base", "stateMachine": { "defaultState": "Rest", "states": [
            { "name": "Rest", "clip": "A", "transitions": [{ "to": "Both", "conditions": [{ "mode": "If", "parameter": "Go" }] }],
              "behaviours": [{ "type": "Brask.Game.Battle.Views.SMBHands", "fields": { "type": "Idle" } }] },
            { "name": "Both", "clip": "A", "transitions": [{ "to": "Rest", "conditions": [{ "mode": "IfNot", "parameter": "Go" }] }],
              "behaviours": [{ "type": "Brask.Game.Battle.Views.StateHelper", "fields": { "states": ["Melee", "Reload"] } },
                             { "type": "Brask.Game.Battle.Views.SMBHands", "fields": { "type": "ReloadPart" } },
                             { "type": "Brask.Game.Battle.Views.SMBHands", "fields": { "type": "ReloadPart" } }] }] } }] }
        """;

    /// <summary>
    /// The object is switched off before anything is added, so a component added by a test is not
    /// enabled until its fields are filled.
    /// </summary>
    private (SceneObject, Animator) Model()
    {
        var o = new SceneObject("Model");
        o.SetActive(false);
        var animator = o.AddComponent<Animator>();
        animator.Controller = AnimatorControllerData.Read(Groups);
        return (o, animator);
    }

    // The animator is set in the template: enabling without it fails.
    [Theory]
    [InlineData(typeof(AnimationStatesManager))]
    [InlineData(typeof(AnimationEvents))]
    public void Enabling_without_the_templates_animator_fails(Type kind)
    {
        var (o, _) = Model();
        o.AddComponent(kind);
        var errors = new List<Exception>();
        // The failure is expected in the engine's log and not as an exception out of SetActive, so
        // entries that carry an exception are collected here.
        void OnLog(LogEntry e) { if (e.Exception is { } x) errors.Add(x); }
        EngineLog.Logged += OnLog;
        try { o.SetActive(true); }
        finally { EngineLog.Logged -= OnLog; }
        Assert.IsType<NullReferenceException>(Assert.Single(errors));
    }

    [Fact]
    public void A_state_in_two_groups_makes_both_active_and_an_unnamed_group_never_is()
    {
        var (o, animator) = Model();
        var manager = o.AddComponent<AnimationStatesManager>();
        manager._animator = animator;
        // Asked before the first enable, the manager must answer false and not throw.
        Assert.False(manager.CheckIfActive(AnimState.Melee));
        o.SetActive(true);
        animator.Update(0.1f);
        Assert.False(manager.CheckIfActive(AnimState.Melee));
        animator.SetBool("Go", true);
        animator.Update(0.1f);
        Assert.True(manager.CheckIfActive(AnimState.Melee));
        Assert.True(manager.CheckIfActive(AnimState.Reload));
        Assert.False(manager.CheckIfActive(AnimState.Emerge));

        // Off and on again: the animator starts over with new helpers, and the map follows them.
        o.SetActive(false);
        o.SetActive(true);
        animator.Update(0.1f);
        // Go is back to false after the restart: had it stayed true, the update above would have
        // moved Rest to Both and made Melee active.
        Assert.False(manager.CheckIfActive(AnimState.Melee));
        animator.SetBool("Go", true);
        animator.Update(0.1f);
        Assert.True(manager.CheckIfActive(AnimState.Reload));
    }

    [Fact]
    public void Hand_subscriptions_hear_in_order_until_disposed_and_a_missing_type_gives_a_quiet_one()
    {
        var (o, animator) = Model();
        var events = o.AddComponent<AnimationEvents>();
        events._animator = animator;
        o.SetActive(true);
        var heard = new List<string>();
        var first = events.SubscribeOnEnter(AnimationEventsType.ReloadPart, () => heard.Add("first"));
        using var second = events.SubscribeOnEnter(AnimationEventsType.ReloadPart, () => heard.Add("second"));
        // No state of the controller carries a Hide behaviour, yet the caller still gets an object
        // it can dispose.
        var none = events.SubscribeOnExit(AnimationEventsType.Hide, () => heard.Add("hide"));
        none.Dispose();
        animator.Update(0.1f);
        animator.SetBool("Go", true);
        animator.Update(0.1f);
        // Two behaviours of the type on the state: each subscription hears both.
        Assert.Equal(new[] { "first", "second", "first", "second" }, heard);

        // Both has to be left and entered again for its enter callbacks to run. The one
        // subscription left then hears each of the two behaviours, which gives two entries.
        first.Dispose();
        heard.Clear();
        animator.SetBool("Go", false);
        animator.Update(0.1f);
        animator.SetBool("Go", true);
        animator.Update(0.1f);
        Assert.Equal(new[] { "second", "second" }, heard);
    }

    [Fact]
    public void A_parameter_matches_by_name_and_only_by_its_own_kind_when_one_is_asked()
    {
        var (o, animator) = Model();
        o.SetActive(true);
        Assert.True(animator.HasParameter("Aiming"));
        Assert.True(animator.HasParameter("Aiming", AnimatorControllerParameterType.Bool));
        // The name exists but as a Bool, so asking for a Float of that name finds nothing.
        Assert.False(animator.HasParameter("Aiming", AnimatorControllerParameterType.Float));
        Assert.False(animator.HasParameter(""));
        Assert.False(animator.HasParameter("BoltActionInScope"));
        // The lookup can be called on a null animator and answers false.
        Assert.False(((Animator?)null).HasParameter(AnimationControllerConsts.AimingName));
        // The constants are hashes of parameter names that differ from the member names, so
        // renaming a parameter in a controller means changing the hashed string too.
        Assert.Equal(Animator.StringToHash("JumpOffStatus"), AnimationControllerConsts.JumpName);
        Assert.Equal(Animator.StringToHash("ReviveTool"), AnimationControllerConsts.DefibrillatorInteraction);
    }
}
