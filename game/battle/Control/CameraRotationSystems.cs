/*
 * Carries the player's view direction from the first-person rig to the simulated body and back.
 * The rig's angles go into the command input, the command input turns the body and its camera
 * root, and those rotations are then copied to the rig, whose position is finally moved to the
 * camera root. Each step reads what the one before it wrote, so the systems need to run in that
 * order. The last system does the matching job for third-person views, copying the simulated pose
 * to the visible object.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Devices;

namespace Brask.Game.Battle.Control;

/// <summary>Reads the rig's yaw and pitch into the player's command input and notes a drag strong enough to fight the recoil.</summary>
public sealed class UpdateCameraInputSystemNew : IExecuteSystem
{
    readonly IGroup<GameEntity> _players;
    readonly IGroup<HUDEntity> _touchControls;
    readonly GameConfig _config;

    public UpdateCameraInputSystemNew(SuperContext context)
    {
        _config = context.uniqueEntity.serviceLocator.config;
        _touchControls = context.hudContext.GetGroup(HUDMatcher.DualTouchControls);
        // Bots are left out, so their command input is not overwritten with camera angles.
        _players = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.CommandInput, GameMatcher.FirstPersonView).NoneOf(GameMatcher.Bot));
    }

    public void Execute()
    {
        foreach (var e in _players.GetEntities())
        {
            var root = e.firstPersonView.firstPersonCameraView.Root;
            // The rig splits the rotation: the parent pivot holds the yaw and the root the pitch.
            // Without a parent the yaw is 0.
            var yaw = root.Parent?.EulerAngles.Y ?? 0f;
            var pitch = root.EulerAngles.X;
            var x = Input.GetAxis("RotateX");
            var y = Input.GetAxis("RotateY");
            // Uses the length of the drag, not its single axes: 3 and 4 give 5, which must be
            // strictly above the threshold. Axis movement without a drag on the look pad does not
            // count.
            var hadDrag = LookPad.IsDragging(_touchControls) && MathF.Sqrt(x * x + y * y) > _config.antiRecoilDragThreshold;
            var c = e.commandInput;
            // The component is replaced as a whole, so the fields not changed here are passed
            // through from the old one.
            e.ReplaceCommandInput(c.move, c.lookAt, yaw, pitch, c.isFiring, hadDrag, c.reloadWeapon);
        }
    }
}

/// <summary>Turns the character's body (yaw) and its camera root (pitch) to the command input's angles; a drag clears the recoil offset.</summary>
public sealed class ApplyCameraRotationSystem : IExecuteSystem
{
    readonly IGroup<GameEntity> _characters;

    public ApplyCameraRotationSystem(SuperContext context)
    {
        // Bots are not excluded here: any living character with a command input and a controller
        // is turned by it.
        _characters = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.CommandInput, GameMatcher.CharacterController).NoneOf(GameMatcher.Dead));
    }

    public void Execute()
    {
        foreach (var e in _characters.GetEntities())
        {
            if (e.characterController.entityController is not { } controller || !e.hasTransform) continue;
            var input = e.commandInput;
            // Sets the whole local rotation, so the body stays upright and the pitch goes to the
            // camera root alone.
            e.transform.transform.LocalRotation = QuaternionMath.Euler(0f, input.yRotation, 0f);
            // An engine object can be destroyed while a reference to it is still held, so a null
            // test alone is not enough.
            if (controller.cameraRoot is { } cameraRoot && EngineObject.IsAlive(cameraRoot))
                cameraRoot.LocalRotation = QuaternionMath.Euler(input.xCamRotation, 0f, 0f);
            // Outside a recoil there is no offset to fight, so a drag then leaves the recoil
            // component alone.
            if (e.hasWeaponRecoil && e.weaponRecoil.state != RecoilState.NONE && input.hadDrag)
            {
                e.weaponRecoil.recoilAdditiveRotX = Quaternion.Identity;
                e.weaponRecoil.recoilAdditiveRotY = Quaternion.Identity;
            }
        }
    }
}

/// <summary>Copies the body's rotations, recoil included, back to the first-person rig.</summary>
public sealed class ApplyFirstPersonCameraRotationSystem : IExecuteSystem
{
    readonly IGroup<GameEntity> _players;

    public ApplyFirstPersonCameraRotationSystem(SuperContext context)
    {
        _players = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.CommandInput, GameMatcher.FirstPersonView).NoneOf(GameMatcher.Dead));
    }

    public void Execute()
    {
        foreach (var e in _players.GetEntities())
        {
            // The simulated body is the source here, so a player without a transform or camera
            // root keeps the rig's present rotation.
            if (!e.hasTransform || !e.hasCharacterController || e.characterController.entityController?.cameraRoot is not { } cameraRoot) continue;
            var root = e.firstPersonView.firstPersonCameraView.Root;
            // The same split as when the angles are read: yaw on the pivot, pitch on the root.
            // Mixing them would feed wrong angles into the next command input.
            if (root.Parent is { } pivot) pivot.LocalRotation = e.transform.transform.LocalRotation;
            root.LocalRotation = cameraRoot.LocalRotation;
        }
    }
}

/// <summary>Moves the first-person rig to the body's camera root after the frame's movement.</summary>
public sealed class SyncFirstPersonView : IExecuteSystem
{
    readonly IGroup<GameEntity> _players;

    public SyncFirstPersonView(SuperContext context)
    {
        // Unlike the rotation systems, this group keeps dead players, so the rig goes on following
        // the camera root after death.
        _players = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Transform, GameMatcher.CharacterController, GameMatcher.FirstPersonView));
    }

    public void Execute()
    {
        foreach (var e in _players.GetEntities())
            if (e.firstPersonView.transform.Parent is { } pivot && e.characterController.entityController?.cameraRoot is { } cameraRoot)
                pivot.Position = cameraRoot.Position;
    }
}

/// <summary>Shows the bots' third-person views at their simulated pose; dead bots' views are left to the death presentation.</summary>
public sealed class SyncThirdPersonView : IExecuteSystem
{
    readonly IGroup<GameEntity> _characters;

    public SyncThirdPersonView(SuperContext context)
    {
        _characters = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Transform, GameMatcher.ThirdPersonView, GameMatcher.CharacterState, GameMatcher.CharacterView)
            .NoneOf(GameMatcher.Dead));
    }

    public void Execute()
    {
        foreach (var e in _characters.GetEntities())
        {
            var root = e.characterView.view.rootObject.Transform;
            // The pose comes from the character state, not from the entity's transform, so a
            // system that moves a bot must write its state for the move to be seen.
            root.Position = e.characterState.position;
            root.Rotation = e.characterState.rotation;
        }
    }
}
