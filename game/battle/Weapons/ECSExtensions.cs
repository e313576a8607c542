using System.Numerics;
using Brask.Game.Battle.Views;
using Gameplay.ECS;

namespace Brask.Game.Battle.Weapons;

/// <summary>One-frame sound and camera-shake events that the feedback systems play, and a character's presentation parts.</summary>
public static class ECSExtensions
{
    public sealed class Logger : Brask.Game.Services.Logging.StaticLogger<Logger>;

    // Made with the class; nothing logs through it yet.
    internal static readonly Logger logger = new();

    public static bool IsFullAmmo(this GameEntity weapon) => weapon.weaponAmmo.ammo >= weapon.weaponAmmo.clipSize;

    public static bool IsEmptyAmmo(this GameEntity weapon) => weapon.weaponAmmo.ammo < 1;

    public static bool IsInReloading(this GameEntity weapon) => weapon.hasWeaponReloadTimer || weapon.hasWeaponPostReloadTimer;

    /// <summary>A reload request when the rules allow one.</summary>
    public static void StartReloadWeapon(this EventsContext events, GameEntity character, GameEntity weapon)
    {
        if (Loop.GameplayMethods.IsReloadAllowed(character, weapon)) events.CreateNeedReloadEvent(character, false);
    }

    public static void CreateNeedReloadEvent(this EventsContext events, GameEntity character, bool continueReload)
    {
        var e = events.CreateEntity();
        e.AddReloadEvent(character.character.id, 1f, continueReload ? ReloadWeaponType.Continue : character.commandInput.reloadWeapon);
        e.isToDelete = true;
    }

    /// <summary>
    /// Points a character's animation at its views from a standing start: the move parameters and cache start over at
    /// its current position; a kinematic character keeps its move and look views.
    /// </summary>
    public static void CreatePresentationComponentsForCharacter(this GameEntity entity, ICharacterMoveView moveView, ICharacterLookView lookView,
        ICharacterWeaponView weaponView, IWeaponDummiesProvider weaponDummiesProvider, bool isKinematic)
    {
        entity.ReplaceAnimationMoveParameters(0f, 0f);
        entity.ReplaceAnimationMoveCacheData(entity.transform.transform.Position, 0f, 0f, 0f, 0f);
        if (!isKinematic)
        {
            entity.ReplaceAnimationMoveView(moveView);
            entity.ReplaceAnimationLookView(lookView);
        }
        entity.ReplaceAnimationWeaponView(weaponView);
        entity.ReplaceWeaponDummiesProvider(weaponDummiesProvider);
    }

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
