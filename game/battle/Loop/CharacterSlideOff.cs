using System.Numerics;
using Platform.Engine;
using Platform.Engine.Navigation;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Loop;

/// <summary>Notes when the character stands on a slide-off collider or on a bot's head; the player's input consumes it.</summary>
public class CharacterSlideOff : Behaviour, IControllerColliderHitReceiver
{
    public const float NormalYMin = 0.05f;
    public const float CollisionPointYThreshold = 0.3f;

    public SlideOffCollider? colliderHit;
    public bool onBotHead;

    public SlideOffCollider? GetSlideOffCollider() => colliderHit;

    public bool IsOnBotHead() => onBotHead;

    public void ResetSlideOffCollider()
    {
        colliderHit = null;
        onBotHead = false;
    }

    public void OnControllerColliderHit(ControllerColliderHit hit)
    {
        var other = hit.SceneObject;
        if (other is null) return;
        var onPlayerLayer = other.Layer == LayerConsts.PlayerLayer;
        if (other.Tag != SlideOffCollider.SlideTagName && !onPlayerLayer) return;
        if (hit.Normal.Y < NormalYMin) return;
        if (Transform.InverseTransformPoint(hit.Point).Y > CollisionPointYThreshold) return;
        onBotHead = onPlayerLayer;
        if (onBotHead) return;
        var marker = other.GetComponent<SlideOffCollider>();
        if (EngineObject.IsAlive(marker)) colliderHit = marker;
    }
}

/// <summary>Marks a collider that characters slide off towards walkable ground.</summary>
public sealed class SlideOffCollider : Behaviour
{
    public const string SlideTagName = "Slide";
    public const string NotWalkableName = "Not Walkable";
    Collider? _collider;

    protected override void Awake()
    {
        SceneObject.Tag = SlideTagName;
        _collider = GetComponent<Collider>();
    }

    public Collider? GetCollider() => _collider ??= GetComponent<Collider>();

    /// <summary>Authoring: keeps walking bots' navigation mesh off the collider, a little beyond a box's faces.</summary>
    public void SetNavMeshModifierVolume()
    {
        var volume = GetComponent<NavMeshModifierVolume>() ?? SceneObject.AddComponent<NavMeshModifierVolume>();
        if (GetCollider() is not BoxCollider box) return;
        volume.Size = box.Size + new Vector3(0.1f);
        volume.Center = box.Center;
        volume.Area = NavMesh.GetAreaFromName(NotWalkableName);
    }
}
