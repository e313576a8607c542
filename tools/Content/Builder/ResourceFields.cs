using System.Collections;
using Brask.Reference;
using Portable.Reference;
using Portable.Reference.Gameplay;
using Portable.Reference.Modifiers;
using Portable.Reference.Weapons;

namespace Brask.Tools.Content;

/// <summary>
/// The record fields whose texts name a resource the game loads (templates, scenes, level data, materials,
/// settings assets). The build checks each text against the game's resources, and refuses a rooted one or one
/// with a ".." step: content names resources by their registered paths only.
/// </summary>
public static class ResourceFields
{
    public static readonly IReadOnlyList<(Type Record, string Field)> All =
    [
        (typeof(MapRef), nameof(MapRef.sceneName)),
        (typeof(MapRef), nameof(MapRef.levelGeneratorConfigName)),
        (typeof(BotPrototypeRef), nameof(BotPrototypeRef.entityPath)),
        (typeof(BotAttackRef), nameof(BotAttackRef.projectilePrefab)),
        (typeof(UnitRef), nameof(UnitRef.prefabPath)),
        (typeof(BotAssemblyRef), nameof(BotAssemblyRef.prefabs)),
        (typeof(GameplayCommonRef), nameof(GameplayCommonRef.characterFPViewPath)),
        (typeof(GameplayCommonRef), nameof(GameplayCommonRef.characterFPWeaponViewPath)),
        (typeof(GameplayCommonRef), nameof(GameplayCommonRef.characterPlayerEntityPath)),
        (typeof(GameplayCommonRef), nameof(GameplayCommonRef.envCameraPath)),
        (typeof(GameplayCommonRef), nameof(GameplayCommonRef.backCameraPath)),
        (typeof(GameplayCommonRef), nameof(GameplayCommonRef.playerCameraPath)),
        (typeof(GameplayCommonRef), nameof(GameplayCommonRef.pveBotNavigationPrefab)),
        (typeof(GameplayCommonRef), nameof(GameplayCommonRef.curveConfigPath)),
        (typeof(GameplayCommonRef), nameof(GameplayCommonRef.jumpConfigPath)),
        (typeof(GameplayCommonRef), nameof(GameplayCommonRef.deathDissolveMaterialPath)),
        (typeof(GameplayConfigRef), nameof(GameplayConfigRef.slotPrefabPath)),
        (typeof(GameplayConfigRef), nameof(GameplayConfigRef.levelDataFilePath)),
        (typeof(ProjectilePropertiesRef), nameof(ProjectilePropertiesRef.logicsPath)),
        (typeof(ProjectilePropertiesRef), nameof(ProjectilePropertiesRef.viewPath)),
        (typeof(DecapitationEffectRef), nameof(DecapitationEffectRef.commonEffectPrefabPath)),
        (typeof(DecapitationEffectRef), nameof(DecapitationEffectRef.superiorEffectPrefabPath)),
        (typeof(ModifierRef), nameof(ModifierRef.playerVFXMaterialName)),
        (typeof(WeaponAssetsRef), nameof(WeaponAssetsRef.mainPartFP)),
        (typeof(WeaponFeaturesRef), nameof(WeaponFeaturesRef.animationStatsId)),
        (typeof(WeaponFeaturesRef), nameof(WeaponFeaturesRef.recoilStatsId)),
    ];

    /// <summary>Every non-empty resource text of the record, with its field, in the table's order.</summary>
    public static IEnumerable<(string Field, string Path)> PathsOf(EntityRef record)
    {
        foreach (var (type, field) in All)
        {
            if (!type.IsInstanceOfType(record)) continue;
            switch (type.GetField(field)!.GetValue(record))
            {
                case string { Length: > 0 } path:
                    yield return (field, path);
                    break;
                case IEnumerable list and not string:
                    foreach (var item in list)
                        if (item is string { Length: > 0 } entry) yield return (field, entry);
                    break;
            }
        }
    }

    /// <summary>Whether the text stays inside the resource root; null and empty (no resource) count as inside.</summary>
    public static bool IsConfined(string? path)
    {
        if (string.IsNullOrEmpty(path)) return true;
        if (path[0] is '/' or '\\' || path.Contains(':') || path.Contains('\0') || Path.IsPathRooted(path)) return false;
        foreach (var step in path.Split('/', '\\'))
            if (step == "..") return false;
        return true;
    }
}
