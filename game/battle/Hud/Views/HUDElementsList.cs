using Platform.Engine;

namespace Brask.Game.Battle.Hud;

/// <summary>HUD objects hidden together and restored together.</summary>
public class HUDElementsList : Behaviour
{
    public SceneObject?[] _elements = Array.Empty<SceneObject?>();
    List<(SceneObject, bool)>? _elementStatesBeforeHiding;

    /// <summary>Hides every element, remembering each one's state; a second call records the hidden states.</summary>
    public void Hide()
    {
        _elementStatesBeforeHiding = new List<(SceneObject, bool)>();
        foreach (var element in _elements)
        {
            if (element is null || !EngineObject.IsAlive(element)) continue;
            _elementStatesBeforeHiding.Add((element, element.ActiveSelf));
            element.SetActive(false);
        }
    }

    /// <summary>Restores the state each element had before <see cref="Hide"/>; nothing without one.</summary>
    public void Show()
    {
        if (_elementStatesBeforeHiding is null) return;
        foreach (var (element, active) in _elementStatesBeforeHiding)
            if (EngineObject.IsAlive(element)) element.SetActive(active);
        _elementStatesBeforeHiding = null;
    }
}
