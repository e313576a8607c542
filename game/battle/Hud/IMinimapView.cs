using System.Drawing;
using Brask.Game.Battle.Entities.Pending;

namespace Brask.Game.Battle.Hud;

/// <summary>The minimap.</summary>
public interface IMinimapView
{
    float Scale { get; }
    Color PlayerColor { get; }
    Color EnemyColor { get; }
    void Init(ICamera uiCamera, ICamera worldCamera, int limit);
    MinimapMarkerView? GetMarker();
    void SetRotaiton(float angle);
    void UpdateFov(float fov);
}
