/*
 * Turns layer names into layer numbers and bit masks. Static fields initialise in the order
 * written: NameLayers first registers the names from the physics table, then L and M look each one
 * up, and the combined masks OR the results. The values are read once, so renaming a layer
 * afterwards does not reach them.
 */
using Platform.Engine;
using Platform.Engine.Navigation;

namespace Brask.Game.Battle.Loop;

/// <summary>The battle's physics layers and masks, looked up by layer name on first use; a missing name gives −1 and 0.</summary>
public static class LayerConsts
{
    public const int DefaultLayer = 0;
    public const int DefaultMask = 1;

    // First field: the battle's layer names are process-wide and must exist before the lookups below.
    static readonly bool s_named = NameLayers();

    static bool NameLayers()
    {
        // Writes a name only where it differs from the table's, so layers already named correctly
        // are left alone.
        foreach (var (layer, name) in Platform.Engine.Physics.PhysicsLayers.Table)
            if (Layers.LayerToName(layer) != name) Layers.SetName(layer, name);
        return true;
    }

    static int L(string name) => Layers.NameToLayer(name);
    /// <summary>
    /// Sets the single bit of the layer's number: layer 8 gives 1 &lt;&lt; 8 = 256. A lookup of −1
    /// gives 0, which adds nothing when ORed into a combined mask.
    /// </summary>
    static int M(string name) => L(name) is var l and >= 0 ? 1 << l : 0;

    public static readonly int BackgroundMask = M("Background");
    public static readonly int UILayer = L("UI"), UIMask = M("UI");
    public static readonly int PlayerLayer = L("Player"), PlayerMask = M("Player");
    public static readonly int PlayerIntangibleLayer = L("PlayerIntangible"), PlayerIntangibleMask = M("PlayerIntangible");
    public static readonly int ScopeLayer = L("PlayerScope"), ScopeMask = M("PlayerScope");
    public static readonly int ProjectileLayer = L("Projectile"), ProjectileMask = M("Projectile");
    public static readonly int ProjectileColliderLayer = L("ProjectileCollider"), ProjectileColliderMask = M("ProjectileCollider");
    public static readonly int PlayerColliderLayer = L("PlayerCollider"), PlayerColliderMask = M("PlayerCollider");
    public static readonly int HitPartsLayer = L("HitParts"), HitPartsMask = M("HitParts");
    public static readonly int MoveColliderLayer = L("MoveCollider"), MoveColliderMask = M("MoveCollider");
    public static readonly int ShootColliderLayer = L("ShootCollider"), ShootColliderMask = M("ShootCollider");
    public static readonly int MoveShootColliderLayer = L("MoveShootCollider"), MoveShootColliderMask = M("MoveShootCollider");
    public static readonly int BodyPartsLayer = L("BodyParts"), BodyPartsMask = M("BodyParts");
    public static readonly int AimHelperLayer = L("AimHelper"), AimHelperMask = M("AimHelper");
    public static readonly int OutilineLayer = L("Outline"), OutilineMask = M("Outline");
    public static readonly int ShadowCasterLayer = L("ShadowCaster"), ShadowCasterMask = M("ShadowCaster");
    public static readonly int RenderToTextureLayer = L("RenderToTexture"), RenderToTextureMask = M("RenderToTexture");

    /// <summary>
    /// The combined masks must stay below the single masks they read; moved above them, they would
    /// OR fields that are still 0.
    /// </summary>
    public static readonly int ShootMask = ShootColliderMask | MoveShootColliderMask;
    public static readonly int WeaponShootMask = ShootColliderMask | MoveShootColliderMask | BodyPartsMask;
    public static readonly int MoveMask = MoveShootColliderMask | MoveColliderMask;
    /// <summary>
    /// Unlike MoveMask and ShootMask, this also takes in layer 0 through DefaultMask.
    /// </summary>
    public static readonly int ExplosionObstacleMask = ShootColliderMask | MoveShootColliderMask | MoveColliderMask | DefaultMask;
    /// <summary>
    /// A navigation area, not a physics layer, so it does not belong in the masks above.
    /// </summary>
    public static readonly int JumpAreaNavMesh = NavMesh.GetAreaFromName("Jump");
}
