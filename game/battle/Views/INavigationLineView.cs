using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>The guiding line on the ground.</summary>
public interface INavigationLineView
{
    void SetVisibility(bool visible);
    bool isVisible { get; }
    void Init(Transform from, Transform to);
}
