namespace Platform.Engine.Animation;

public enum AnimatorLayerBlendingMode
{
    /// <summary>The layer's pose replaces what the layers below made, by its weight.</summary>
    Override,
    /// <summary>The layer's change from the bind pose is added, by its weight.</summary>
    Additive,
}

/// <summary>One layer of a controller: a state machine whose pose is blended over the layers below it.</summary>
public sealed class AnimatorControllerLayer
{
    internal AnimatorControllerLayer(string name, AnimatorController owner)
    {
        Name = name;
        StateMachine = new AnimatorStateMachine(name, null, owner);
    }

    public string Name { get; }
    public AnimatorStateMachine StateMachine { get; }

    /// <summary>Weight at start; the first layer always has weight 1.</summary>
    public float DefaultWeight { get; set; }

    public AnimatorLayerBlendingMode BlendingMode { get; set; }

    /// <summary>
    /// Paths (from the animated root) of the transforms this layer may drive, each with everything below it;
    /// none means all. The root itself is "".
    /// </summary>
    public IReadOnlyCollection<string>? MaskPaths { get; set; }

    internal bool Allows(string path)
    {
        if (MaskPaths is null) return true;
        foreach (var m in MaskPaths)
        {
            if (m.Length == 0 || path == m) return true;
            if (path.Length > m.Length && path.StartsWith(m, StringComparison.Ordinal) && path[m.Length] == '/') return true;
        }
        return false;
    }

    public override string ToString() => Name;
}
