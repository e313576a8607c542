using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Views.FirstPerson;
using Brask.Game.Battle.Weapons;
using Common;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.App.Root;

/// <summary>
/// The templates and settings assets that design records name by resource path, and how each is made. The content
/// builder checks every path a record names against content/resources.txt, which lists exactly these paths (a game
/// test keeps the two equal), so a record cannot name a template the game does not register.
/// </summary>
public static class GameResources
{
    // The templates and settings assets that records name, each made by its factory below.
    private static readonly string[] Templates =
    {
        "Characters/Player/FPView",
        "Characters/Player/FPWeaponView",
        "Characters/Player/PlayerEntity",
        "Cameras/EnvCamera",
        "Cameras/BackCamera",
        "Cameras/PlayerCamera",
        "Configs/CurveConfig",
        "Configs/JumpConfig",
        "Materials/DeathDissolve",
        "Effects/Decapitation/Common",
        "Effects/Decapitation/Superior",
        "Weapons/weapon_pistol_fp",
        "Configs/Weapons/anim_pistol",
        "Configs/Weapons/recoil_pistol",
        "Weapons/weapon_rifle_fp",
        "Configs/Weapons/anim_rifle",
        "Configs/Weapons/recoil_rifle",
        "Weapons/weapon_shotgun_fp",
        "Configs/Weapons/anim_shotgun",
        "Configs/Weapons/recoil_shotgun",
        "Weapons/weapon_sniper_fp",
        "Configs/Weapons/anim_sniper",
        "Configs/Weapons/recoil_sniper",
        "Weapons/Grenade/GrenadeLogics",
        "Weapons/Grenade/GrenadeView",
        "Bots/Navigation",
        "Weapons/Bots/Projectiles/Bolt",
        "Weapons/Bots/Projectiles/Fireball",
        "Weapons/Bots/Projectiles/Rocket",
        "Weapons/Bots/Projectiles/Spit",
        "Weapons/Rocket/Dummy",
        "Gameplay/Prefabs/Bots/Joe",
        "Gameplay/Prefabs/Bots/Runner",
        "Gameplay/Prefabs/Bots/SimpleTank",
        "Gameplay/Prefabs/Bots/AcidSpitter",
        "Gameplay/Prefabs/Bots/FlyerRanged",
        "Gameplay/Prefabs/Bots/Exploder",
        "Gameplay/Prefabs/Bots/Boomer",
        "Gameplay/Prefabs/Bots/ExploderFM",
        "Gameplay/Prefabs/Bots/EnragedTank",
        "Gameplay/Prefabs/Bots/Sniper",
        "Gameplay/Prefabs/Bots/Summoner",
        "Gameplay/Prefabs/Bots/FlyingMenace",
        "Gameplay/Prefabs/Bots/Dodger",
        "Gameplay/Prefabs/Bots/Scorpy1",
        "Gameplay/Prefabs/Bots/Scorpy2",
        "Gameplay/Prefabs/Bots/Brute",
        "Gameplay/Prefabs/Bots/Zyborg",
        "Gameplay/Prefabs/Bots/TheThing",
        "Gameplay/Prefabs/Bots/Scorp",
        "Characters/Bots/Views/Joe",
        "Characters/Bots/Views/Runner",
        "Characters/Bots/Views/SimpleTank",
        "Characters/Bots/Views/AcidSpitter",
        "Characters/Bots/Views/FlyerRanged",
        "Characters/Bots/Views/Exploder",
        "Characters/Bots/Views/Boomer",
        "Characters/Bots/Views/ExploderFM",
        "Characters/Bots/Views/EnragedTank",
        "Characters/Bots/Views/Sniper",
        "Characters/Bots/Views/Summoner",
        "Characters/Bots/Views/FlyingMenace",
        "Characters/Bots/Views/Dodger",
        "Characters/Bots/Views/Scorpy1",
        "Characters/Bots/Views/Scorpy2",
        "Characters/Bots/Views/Brute",
        "Characters/Bots/Views/Zyborg",
        "Characters/Bots/Views/TheThing",
        "Characters/Bots/Views/Scorp",
    };

    private static readonly Dictionary<string, Func<EngineObject?>> Factories = BuildFactories();

    /// <summary>Every path this table registers, in ordinal order.</summary>
    public static IReadOnlyList<string> Paths { get; } = Factories.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>Registers every template of the table; each is built on its first load.</summary>
    public static void Register(ResourceRegistry registry)
    {
        foreach (var (path, factory) in Factories) registry.Register(path, factory);
        // The HUD's templates are loaded by name, not named by records.
        Brask.Game.Battle.Hud.HudTemplates.Register(registry);
        // The battle's dialogs and banners: loaded by code, never named by records, so not in content/resources.txt.
        Brask.Game.Battle.Hud.Dialogs.DialogTemplates.Register(registry);
        // The third-person player and its weapons' third-person models: loaded by code.
        Brask.Game.Battle.Views.ThirdPerson.TpPlayerTemplates.Register(registry, Paths.Where(p => p.StartsWith("Weapons/weapon_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Gets a world ready for battle rooms once: the battle's layers, these templates, the tile sets and
    /// configurations, and the test room scene. A second call leaves the world as it is, so templates already
    /// loaded are not built again.
    /// </summary>
    public static void PrepareBattleWorld(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Scenes.IsRegistered(CharacterTemplates.TestRoomScene)) return;
        Platform.Engine.Physics.PhysicsLayers.Register(world);
        Register(world.Resources);
        Brask.Game.Battle.Level.BattleResources.Register(world.Resources);
        EffectTemplates.Register(world.Resources);
        world.Scenes.Register(CharacterTemplates.TestRoomScene, CharacterTemplates.BuildTestRoom);
        world.Scenes.Register(Brask.Game.Battle.Loop.TutorialRoomScene.Path, Brask.Game.Battle.Loop.TutorialRoomScene.Build);
    }

    private static Dictionary<string, Func<EngineObject?>> BuildFactories()
    {
        var factories = new Dictionary<string, Func<EngineObject?>>(StringComparer.Ordinal);
        foreach (var path in Templates)
        {
            var name = path[(path.LastIndexOf('/') + 1)..];
            factories.Add(path, Factory(path, name)
                ?? throw new InvalidOperationException($"The template table lists \"{path}\" without a factory."));
        }
        // Scenes load by name from the world's scene builders; the path is listed so that maps may name it.
        factories.Add(CharacterTemplates.TestRoomScene, () => SceneObject.CreateTemplate("TestRoom"));
        factories.Add(Brask.Game.Battle.Loop.TutorialRoomScene.Path, () => SceneObject.CreateTemplate("TutorialRoom"));
        factories.Add(Brask.Game.Battle.Damage.MedKitSystem.TemplatePath, () => CharacterTemplates.CreateMedKit("MedKit"));
        return factories;
    }

    private static Func<EngineObject?>? Factory(string path, string name)
    {
        if (path == "Characters/Player/FPView") return () => FirstPersonTemplates.CreateView(name);
        // The settings record names the first-person weapon view, but nothing reads it: the weapons' own first-person
        // templates carry their views. An empty object keeps the path valid.
        if (path == "Characters/Player/FPWeaponView") return () => SceneObject.CreateTemplate(name);
        if (path == "Cameras/EnvCamera") return () => FirstPersonTemplates.CreateEnvironmentCamera(name);
        if (path == "Cameras/BackCamera") return () => FirstPersonTemplates.CreateBackgroundCamera(name);
        if (path == "Cameras/PlayerCamera") return () => FirstPersonTemplates.CreatePlayerCamera(name);
        if (path == "Characters/Player/PlayerEntity") return () => CharacterTemplates.CreatePlayerEntity(name);
        if (path is "Configs/CurveConfig" or "Configs/JumpConfig") return () => ConfigAssetLoader.LoadEmbedded(name);
        if (path == GrenadeBehaviour.TemplatePath) return () => GrenadeBehaviour.CreateTemplate(name);
        if (path == GrenadeView.TemplatePath) return () => GrenadeView.CreateTemplate(name);
        if (path.StartsWith("Configs/Weapons/", StringComparison.Ordinal)) return () => WeaponStatsLoader.LoadEmbedded(name);
        if (path.StartsWith("Weapons/weapon_", StringComparison.Ordinal)) return () => FirstPersonTemplates.CreateWeaponFor(name);
        if (path == "Materials/DeathDissolve") return () => DeathDissolveEffect.CreateMaterial(name);
        if (path.StartsWith("Effects/Decapitation/", StringComparison.Ordinal)) return () => DecapitationEffect.CreateGoreTemplate(name);
        if (path == "Bots/Navigation") return () => Battle.Bots.BotTemplates.CreateNavigationAgent(name);
        // A spit's logic object: its flight moves the object and the spit's effect, attached under it, is its look.
        if (path.StartsWith("Weapons/Bots/Projectiles/", StringComparison.Ordinal) || path == GeneralConsts.PROJECTILE_DUMMY) return () => SceneObject.CreateTemplate(name);
        if (path.StartsWith("Characters/Bots/Views/", StringComparison.Ordinal))
            return () => GroundBotViews.Kinds.Contains(name) ? GroundBotViews.CreateTemplate(name)
                : BotKindViews.Kinds.Contains(name) ? BotKindViews.CreateTemplate(name) : BotBodyTemplate.CreateTemplate(name);
        if (path.StartsWith("Gameplay/Prefabs/Bots/", StringComparison.Ordinal))
            return () => CharacterTemplates.CreateBotEntity(name);
        return null;
    }
}
