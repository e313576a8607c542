using System.Numerics;
using Brask.Game.Battle.Hud;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views.ThirdPerson;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>
/// The body every bot view template starts from: a capsule body and a sphere head, each a hit collider on "BodyParts"
/// with its body part, a wider aim collider on "AimHelper", one colour per bot kind, and the third-person view with
/// its aim segment (head top to feet) and the head as the chain-lightning node.
/// </summary>
public static class BotBodyTemplate
{
    public const float BodyHeight = 1.4f;
    public const float BodyRadius = 0.35f;
    public const float HeadRadius = 0.22f;

    public static SceneObject CreateTemplate(string name)
    {
        var root = SceneObject.CreateTemplate(name);
        var color = ColorOf(name);
        var material = new Material { Color = color };
        var headMaterial = new Material { Color = new Color(color.R * 0.7f, color.G * 0.7f, color.B * 0.7f) };

        var body = Child(root, "Body", new Vector3(0f, BodyHeight * 0.5f, 0f), LayerConsts.BodyPartsLayer);
        body.AddComponent<MeshFilter>().SharedMesh = Primitives.Capsule(BodyRadius, BodyHeight);
        body.AddComponent<MeshRenderer>().SharedMaterial = material;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = BodyRadius;
        capsule.Height = BodyHeight;
        body.AddComponent<CharacterBodyPartInfo>().characterBodyPartType = CharacterBodyPartType.Body;

        var head = Child(root, "Head", new Vector3(0f, BodyHeight + HeadRadius * 0.8f, 0f), LayerConsts.BodyPartsLayer);
        head.AddComponent<MeshFilter>().SharedMesh = Primitives.Sphere(HeadRadius);
        head.AddComponent<MeshRenderer>().SharedMaterial = headMaterial;
        head.AddComponent<SphereCollider>().Radius = HeadRadius;
        head.AddComponent<CharacterBodyPartInfo>().characterBodyPartType = CharacterBodyPartType.Head;

        var aim = Child(root, "AimHelper", new Vector3(0f, (BodyHeight + HeadRadius * 2f) * 0.5f, 0f), LayerConsts.AimHelperLayer);
        var aimCapsule = aim.AddComponent<CapsuleCollider>();
        aimCapsule.Radius = BodyRadius * 1.8f;
        aimCapsule.Height = BodyHeight + HeadRadius * 2f + 0.4f;

        var top = Child(root, "SegmentTop", new Vector3(0f, BodyHeight + HeadRadius * 2f, 0f), 0);
        var bottom = Child(root, "SegmentBottom", Vector3.Zero, 0);
        var view = root.AddComponent<ThirdPersonView>();
        view._targetSegments = new[] { new TargetSegment { a = top.Transform, b = bottom.Transform } };
        view.chainLightningNode = head.Transform;
        view._entityId = root.AddComponent<TargetEntityId>();
        root.AddComponent<ViewCharacterId>();
        // The blob shadow sits at the feet; the hit boxes are the body's and the head's.
        var shadow = root.AddComponent<CharacterShadowBlobCaster>();
        shadow.shadowRoot = bottom.Transform;
        shadow.shadowSize = BodyRadius * 3f;
        root.AddComponent<HitBoxBones>().bones = new List<Transform> { body.Transform, head.Transform };
        return root;
    }

    static SceneObject Child(SceneObject root, string name, Vector3 position, int layer)
    {
        var child = SceneObject.CreateTemplate(name);
        child.Layer = Math.Max(0, layer);
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = position;
        return child;
    }

    /// <summary>A stable, saturated colour per bot kind, from its template's name.</summary>
    public static Color ColorOf(string name)
    {
        var hash = 17u;
        foreach (var c in name) hash = hash * 31u + c;
        var hue = hash % 360u / 360f;
        static float Channel(float h) => Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        return new Color(0.25f + 0.7f * Channel((hue + 1f / 3f) % 1f), 0.25f + 0.7f * Channel(hue), 0.25f + 0.7f * Channel((hue + 2f / 3f) % 1f));
    }
}
