/*
 * Tints a map's collider objects by what they block and keeps their meshes out of sight until the
 * cheat menu asks for them. Awake, and later the menu through ToggleVisibility, both end in Apply,
 * which reads the public fields afresh and pushes one shared material, the visibility and the name
 * prefix to the renderers below. enableColliders runs both ways: OnEnableColliders writes it to
 * the scene object, while OnEnable and OnDisable read it back.
 */
using Brask.Game.Debug.CheatMenu;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Level;

/// <summary>Which moves and shots a map collider stops.</summary>
public enum ColliderType
{
    Move = 0,
    Shoot = 1,
    MoveShoot = 2,
}

/// <summary>
/// A level-design aid on a map's collider-only objects: colours their meshes by what they stop and hides them in
/// play; the cheat menu shows them again.
/// </summary>
public sealed class CollidersHelper : Behaviour
{
    [InputProfileBool(folder = "Enable Map Colliders", methodName = "OnEnableColliders")] public bool enableColliders = true;
    [InputProfileBool(folder = "Toggle Map Colliders", methodName = "ToggleVisibility")] public bool showRenderers;
    public bool isNonWalkable;
    public string colliderNamePostfix = "COL_";
    public ColliderType colliderType = ColliderType.MoveShoot;
    public Color defaultColor = new(0.6f, 0.6f, 0.6f, 0.8f);
    public Color moveColliderColor = new(0.2f, 0.5f, 0.2f, 0.8f);
    public Color shootColliderColor = new(0.2f, 0.2f, 0.5f, 0.8f);
    public Color moveShootColliderColor = new(0.2f, 0.5f, 0.5f, 0.8f);
    public Color blockColliderColor = new(0.9f, 0.2f, 0.2f, 0.8f);
    private Material? _material;

    public Material? material => _material;

    protected override void Awake()
    {
        showRenderers = false;
        Apply();
    }

    protected override void OnEnable() => enableColliders = SceneObject.ActiveSelf;

    protected override void OnDisable() => enableColliders = SceneObject.ActiveSelf;

    /// <summary>
    /// Flips nothing itself: showRenderers must already hold the wanted value when this runs.
    /// </summary>
    public void ToggleVisibility() => Apply();

    public void OnEnableColliders() => SceneObject.SetActive(enableColliders);

    public Color GetColorByType(ColliderType type) => type switch
    {
        ColliderType.Move => moveColliderColor,
        ColliderType.Shoot => shootColliderColor,
        ColliderType.MoveShoot => moveShootColliderColor,
        _ => defaultColor,
    };

    public void Apply()
    {
        // isNonWalkable wins over colliderType, whatever that is set to.
        var color = isNonWalkable ? blockColliderColor : GetColorByType(colliderType);
        _material ??= new Material("Pexo/Unlit/Color Transparent", "Collider");
        _material.Color = color;
        _material.SetFloat("_Mode", 3);
        foreach (var renderer in GetComponentsInChildren<Renderer>(true))
        {
            // A mesh without its own collider stays hidden even while showRenderers is true.
            renderer.Enabled = showRenderers && renderer.GetComponent<Collider>() is not null;
            var slots = renderer.SharedMaterials.Length;
            // Each slot gets the same material, and a renderer with no slots still gets one.
            renderer.SharedMaterials = Enumerable.Repeat(_material, Math.Max(1, slots)).ToArray();
            var obj = renderer.SceneObject;
            // The check keeps a second Apply from prefixing the name twice.
            if (!obj.Name.StartsWith(colliderNamePostfix, StringComparison.Ordinal)) obj.Name = colliderNamePostfix + obj.Name;
        }
    }
}
