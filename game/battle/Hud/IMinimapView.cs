using System.Drawing;
using Camera = Platform.Engine.Rendering.Camera;

namespace Brask.Game.Battle.Hud;

/// <summary>The minimap.</summary>
public interface IMinimapView
{
    float Scale { get; }
    Color PlayerColor { get; }
    Color EnemyColor { get; }
    void Init(Camera uiCamera, Camera worldCamera, int limit);
    MinimapMarkerView? GetMarker();
    void SetRotaiton(float angle);
    void UpdateFov(float fov);
}
