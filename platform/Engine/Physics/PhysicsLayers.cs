namespace Platform.Engine.Physics;

/// <summary>
/// The project's layer table: the numbers of the named layers the battle uses and which of them collide.
/// The numbers are this project's settings; code finds layers by name.
/// </summary>
public static class PhysicsLayers
{
    /// <summary>The first-person weapon and hands: drawn by the weapon pass only, never by the world's cameras.</summary>
    public const int WeaponLayer = 24;
    public const string WeaponLayerName = "Weapon";

    /// <summary>Layer numbers by name, beside the engine's built-in "Default", "TransparentFX", "Ignore Raycast", "Water" and "UI".</summary>
    public static readonly IReadOnlyList<(int Layer, string Name)> Table = new (int, string)[]
    {
        (8, "Background"),
        (9, "Player"),
        (10, "PlayerIntangible"),
        (11, "PlayerScope"),
        (12, "Projectile"),
        (13, "ProjectileCollider"),
        (14, "PlayerCollider"),
        (15, "HitParts"),
        (16, "MoveCollider"),
        (17, "ShootCollider"),
        (18, "MoveShootCollider"),
        (19, "BodyParts"),
        (20, "AimHelper"),
        (21, "Outline"),
        (22, "ShadowCaster"),
        (23, "RenderToTexture"),
        (WeaponLayer, WeaponLayerName),
    };

    /// <summary>Names the layers (process-wide) and sets the world's collision table.</summary>
    public static void Register(World world)
    {
        foreach (var (layer, name) in Table) Layers.SetName(layer, name);
        var scene = PhysicsScene.Of(world);
        int L(string name) => Layers.NameToLayer(name);

        // An intangible player passes through the characters.
        scene.IgnoreLayerCollision(L("PlayerIntangible"), L("Player"));
        // Characters move against the ground and the move colliders only: shoot-only walls, the characters' own
        // body parts, aim helpers and hit parts never block a walk.
        foreach (var mover in new[] { L("Player"), L("PlayerIntangible") })
        foreach (var other in new[] { L("ShootCollider"), L("BodyParts"), L("AimHelper"), L("HitParts"), L("UI"), L("PlayerScope") })
            scene.IgnoreLayerCollision(mover, other);
        // Thrown grenades pass the characters' movement capsules, the thrower's own too, and meet characters at their
        // body and hit parts.
        scene.IgnoreLayerCollision(L("Projectile"), L("Player"));
        scene.IgnoreLayerCollision(L("Projectile"), L("PlayerIntangible"));
    }
}
