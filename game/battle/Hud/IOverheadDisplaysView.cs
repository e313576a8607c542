using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Hud;

/// <summary>The pool of overhead health displays of characters.</summary>
public interface IOverheadDisplaysView
{
    void Init(Camera uiCamera, Camera worldCamera, int limit);

    /// <summary>The first bar not in use, marked in use, or nothing when all are.</summary>
    IOverheadDisplayView? GetDisplay();

    Transform GetOverheadDisplaysTransform();
}
