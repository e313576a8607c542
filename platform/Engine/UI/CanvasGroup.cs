namespace Platform.Engine.UI;

/// <summary>Alpha, interactivity and pointer blocking for everything below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_alpha == value) return;
            _alpha = value;
            UiSystem.Touch(OwningWorld);
        }
    }

    private bool _interactable = true;

    /// <summary>Off: the widgets below take no input; a change re-tints the widgets below to their new state.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            foreach (var selectable in SceneObject.GetComponentsInChildren<Selectable>(includeInactive: true))
                selectable.OnCanvasGroupChanged();
        }
    }

    /// <summary>Off: graphics below are skipped by pointer raycasts.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>On: groups above this one have no effect on what is below it.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set { if (_ignoreParentGroups != value) { _ignoreParentGroups = value; UiSystem.Touch(OwningWorld); } }
    }

    private bool _ignoreParentGroups;

    /// <summary>Product of the alphas of the enabled groups from the object up to the first that ignores its parents.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        var alpha = 1f;
        Walk(obj, g => { alpha *= g.Alpha; return true; });
        return alpha;
    }

    public static bool AllowsInteraction(SceneObject obj)
    {
        var ok = true;
        Walk(obj, g => ok = g.Interactable);
        return ok;
    }

    public static bool AllowsRaycasts(SceneObject obj)
    {
        var ok = true;
        Walk(obj, g => ok = g.BlocksRaycasts);
        return ok;
    }

    /// <summary>Visits enabled groups upwards while <paramref name="visit"/> says go on.</summary>
    private static void Walk(SceneObject obj, Func<CanvasGroup, bool> visit)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var stop = false;
            foreach (var c in t.SceneObject.Components)
            {
                if (c is not CanvasGroup { IsActiveAndEnabled: true } g) continue;
                if (!visit(g)) return;
                if (g.IgnoreParentGroups) stop = true;
            }
            if (stop) return;
        }
    }
}
