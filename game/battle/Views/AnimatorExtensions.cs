using Platform.Engine.Animation;

namespace Brask.Game.Battle.Views;

/// <summary>Asks an animator whether its controller declares a parameter, optionally of one kind.</summary>
public static class AnimatorExtensions
{
    public static bool HasParameter(this Animator? animator, string? name, AnimatorControllerParameterType? type = null)
    {
        if (string.IsNullOrEmpty(name)) return false;
        return HasParameter(animator, Animator.StringToHash(name), type);
    }

    public static bool HasParameter(this Animator? animator, int nameHash, AnimatorControllerParameterType? type = null) =>
        animator is not null && HasParameter(animator.Parameters, nameHash, type);

    public static bool HasParameter(IReadOnlyList<AnimatorControllerParameter>? parameters, string? name, AnimatorControllerParameterType? type = null) =>
        !string.IsNullOrEmpty(name) && HasParameter(parameters, Animator.StringToHash(name), type);

    public static bool HasParameter(IReadOnlyList<AnimatorControllerParameter>? parameters, int nameHash, AnimatorControllerParameterType? type = null)
    {
        if (parameters is null) return false;
        foreach (var p in parameters)
        {
            // A parameter of the right name but another kind does not end the search.
            if (p.NameHash != nameHash) continue;
            if (type is null || p.Type == type) return true;
        }
        return false;
    }
}
