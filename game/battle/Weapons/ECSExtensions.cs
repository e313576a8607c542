using System.Numerics;
using Gameplay.ECS;

namespace Brask.Game.Battle.Weapons;

/// <summary>One-frame sound and camera-shake events that the feedback systems play.</summary>
public static class ECSExtensions
{
    /// <summary>A sound event, deleted after this pass.</summary>
    public static EventsEntity CreatePlaySFxEvent(this EventsContext events, string id, Vector3 position)
    {
        var e = events.CreateEntity();
        e.AddSfxEvent(id, position);
        e.isToDelete = true;
        return e;
    }

    public static EventsEntity CreatePlaySFxEvent(this EventsContext events, string id) => CreatePlaySFxEvent(events, id, Vector3.Zero);

    /// <summary>A camera-shake event; the shake system deletes it once handled.</summary>
    public static EventsEntity CreatePlayCameraShakeEvent(this EventsContext events, string id, Vector3 position)
    {
        var e = events.CreateEntity();
        e.AddCameraShakeEvent(id, position);
        return e;
    }
}
