/*
 * Checks that a dialog bound through AnimatorDestructionBind closes in two stages. Executing the
 * close command only starts the animator's closing transition, and the closed signal comes later,
 * when the animator callback is raised. The test builds a two-state controller, binds a small
 * hand-made dialog to it, and steps a private world so that the animator moves on between the
 * checks.
 */
using Brask.Game.Battle.Hud;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Shell;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Tests.Hud;

/// <summary>
/// xUnit runs the classes of one collection one after another, so the worlds they create do not
/// overlap.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AnimatorDestructionBindTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Dialog : IRootDialogViewModel
    {
        public DialogsStack dialogsStack => DialogsStack.common;
        public IReactiveCommand<Unit> close { get; } = new GatedCommand<Unit>();
        public Subject<Unit> closed { get; } = new();
    }

    [Fact]
    public void Close_plays_the_close_animation_and_the_dialog_is_closed_only_at_its_callback()
    {
        var template = new SceneObject("Dialog");
        var animator = template.AddComponent<Animator>();
        var controller = new AnimatorController("Dialog");
        controller.AddParameter("close", AnimatorControllerParameterType.Trigger);
        var machine = controller.AddLayer("Base Layer").StateMachine;
        var open = machine.AddState("Open");
        var closing = machine.AddState("Closing");
        machine.DefaultState = open;
        open.AddTransition(closing).AddCondition(AnimatorConditionMode.If, 0, "close");
        animator.Controller = controller;
        var bind = template.AddComponent<AnimatorDestructionBind>();
        bind.animator = animator;
        bind.closedCallback = template.AddComponent<AnimatorCallback>();

        var dialog = new Dialog();
        var closedCount = 0;
        var completed = false;
        dialog.closed.Subscribe(_ => closedCount++, _ => completed = true);
        var container = new List<IDisposable>();
        bind.Bind(dialog, new TypedBinder(), container);
        // The check on "Open" fixes the starting state, so reaching "Closing" later can be put
        // down to the command.
        _world.Step(2, 1 / 60.0);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));

        dialog.close.Execute(Unit.Default);
        _world.Step(2, 1 / 60.0);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closing"));
        Assert.Equal(0, closedCount);

        // The states have no clips here, so the test raises the callback by hand. The zero count
        // just before shows that the transition alone does not report the dialog as closed.
        bind.closedCallback.Callback();
        Assert.Equal(1, closedCount);

        // The dialog's subject follows the callback's stream, its end included.
        EngineObject.DestroyImmediate(template);
        Assert.True(completed);
        // One close animation, one closed signal.
        foreach (var d in container) d.Dispose();
        // Neither destroying the object nor disposing the bindings may add a second signal.
        Assert.Equal(1, closedCount);
    }
}
