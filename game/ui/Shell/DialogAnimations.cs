using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Shell;

/// <summary>
/// The animator of the animated dialog templates: fades the canvas group in while "isVisible" and out when it
/// clears, and plays the closing fade when "isClosed" is set; the closing clip's last event reports the end.
/// </summary>
public static class DialogAnimations
{
    public const float FadeSeconds = 0.15f;
    public const string ClosedEvent = nameof(RootDialogView.OnClosed);
    public const string CallbackEvent = nameof(AnimatorCallback.Callback);

    /// <summary>Puts an animator on the template's root and sets its dialog component to the animated mode.</summary>
    public static Animator Animate(SceneObject template, RootDialogView dialog, bool customCallback)
    {
        var animator = template.GetComponent<Animator>() ?? template.AddComponent<Animator>();
        animator.Controller = Controller(template.Name, customCallback ? CallbackEvent : ClosedEvent);
        dialog._animator = animator;
        // The template starts hidden: a view whose animator never runs stays invisible and takes no input.
        if (template.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0;
            group.BlocksRaycasts = false;
            group.Interactable = false;
        }
        if (customCallback)
        {
            dialog._mode = RootDialogView.Modes.AnimatedWithCustomCallback;
            dialog._customClosedCallback = template.GetComponent<AnimatorCallback>() ?? template.AddComponent<AnimatorCallback>();
        }
        else
        {
            dialog._mode = RootDialogView.Modes.Animated;
        }
        return animator;
    }

    public static AnimatorController Controller(string name, string closedEvent)
    {
        var controller = new AnimatorController(name + " Dialog");
        controller.AddParameter("isVisible", AnimatorControllerParameterType.Bool);
        controller.AddParameter("isClosed", AnimatorControllerParameterType.Bool);
        var machine = controller.AddLayer("Base Layer").StateMachine;
        var hidden = machine.AddState("Hidden", Fade("Hidden", 0, 0, false));
        var shown = machine.AddState("Shown", Fade("Show", 0, 1, true));
        var hiding = machine.AddState("Hiding", Fade("Hide", 1, 0, false));
        var closingClip = Fade("Close", 1, 0, false);
        closingClip.AddEvent(FadeSeconds, closedEvent);
        var closing = machine.AddState("Closing", closingClip);
        machine.DefaultState = hidden;
        hidden.AddTransition(shown).AddCondition(AnimatorConditionMode.If, 0, "isVisible");
        hiding.AddTransition(shown).AddCondition(AnimatorConditionMode.If, 0, "isVisible");
        shown.AddTransition(hiding).AddCondition(AnimatorConditionMode.IfNot, 0, "isVisible").AddCondition(AnimatorConditionMode.IfNot, 0, "isClosed");
        var close = machine.AddAnyStateTransition(closing);
        close.CanTransitionToSelf = false;
        close.AddCondition(AnimatorConditionMode.If, 0, "isClosed");
        return controller;
    }

    private static AnimationClip Fade(string name, float from, float to, bool input)
    {
        var clip = new AnimationClip(name);
        clip.SetCurve("", typeof(CanvasGroup), nameof(CanvasGroup.Alpha), AnimationCurve.Linear(0, from, FadeSeconds, to));
        var flag = input ? 1f : 0f;
        clip.SetCurve("", typeof(CanvasGroup), nameof(CanvasGroup.BlocksRaycasts), AnimationCurve.Linear(0, flag, FadeSeconds, flag));
        clip.SetCurve("", typeof(CanvasGroup), nameof(CanvasGroup.Interactable), AnimationCurve.Linear(0, flag, FadeSeconds, flag));
        return clip;
    }
}
