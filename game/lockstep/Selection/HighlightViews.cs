using Platform.Engine;

namespace Brask.Game.Lockstep.Selection;

/// <summary>Shows or hides the highlighting of an object.</summary>
public abstract class HighlightView : Behaviour
{
    public abstract void SetHighlighted(bool value);
}

/// <summary>Highlights by switching a target object on.</summary>
public sealed class ActivityHighlightView : HighlightView
{
    public SceneObject? target;

    protected override void Awake() => target!.SetActive(false);

    public override void SetHighlighted(bool value) => target!.SetActive(value);
}

/// <summary>Marks a child that keeps its layer, with all of its descendants, when its parent is highlighted.</summary>
public sealed class LayerHighlightElement : Behaviour
{
    public bool ignoreHighlight;
}

/// <summary>Highlights by moving a target (and its children) to the highlight render layer.</summary>
public sealed class LayerHighlightView : HighlightView
{
    public SceneObject? target;
    public bool applyOnChildren = true;
    public string highlightLayerName = "";
    private int _defaultLayer;
    private int _highlightLayer;
    private bool _highlighted = true;

    protected override void Awake()
    {
        _defaultLayer = target!.Layer;
        _highlightLayer = Layers.NameToLayer(highlightLayerName);
        SetHighlighted(false);
    }

    public override void SetHighlighted(bool value)
    {
        if (value == _highlighted) return;
        _highlighted = value;
        var layer = value ? _highlightLayer : _defaultLayer;
        target!.Layer = layer;
        if (applyOnChildren) Apply(target.Transform, layer);
    }

    private static void Apply(Transform parent, int layer)
    {
        foreach (var child in parent.Children)
        {
            if (child.SceneObject.GetComponent<LayerHighlightElement>() is { ignoreHighlight: true }) continue;
            child.SceneObject.Layer = layer;
            Apply(child, layer);
        }
    }
}
