using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Hud;

/// <summary>The minimap: a player-centred radar with the view cone and one marker per bot.</summary>
public interface IMinimapView
{
    float Scale { get; }
    Color PlayerColor { get; }
    Color EnemyColor { get; }
    void Init(Camera uiCamera, Camera worldCamera, int limit);

    /// <summary>The first free marker, now taken, or nothing when all are taken.</summary>
    MinimapMarkerView? GetMarker();

    void SetRotaiton(float angle);

    /// <summary>Refreshes the view cone when the world camera's field of view or aspect changed.</summary>
    void UpdateFov();
}
