/*
 * Turns device input into the CommandInput component of each active character, once per tick
 * entity that carries Update and DeltaTime. UpdateInput builds a world-space move from the axes,
 * lets SlideOff replace it, decides whether the character fires, and stores the lot in one
 * ReplaceCommandInput. UpdateMoveSystem then takes its direction from that stored move on the
 * late-update tick.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Navigation;
using Platform.Engine.Physics;

namespace Brask.Game.Battle.Control;

/// <summary>Turns the move axes, the aim ray and the R key into the player's command input, once per frame.</summary>
public sealed class UpdateInputSystem : IExecuteSystem
{
    readonly SuperContext _context;
    readonly IGroup<GameEntity> _players;
    readonly IGroup<EventsEntity> _ticks;
    readonly List<GameEntity> _buffer = new();
    // The tick group changes every frame: a snapshot array of it would be made anew each time.
    readonly List<EventsEntity> _tickBuffer = new();

    public UpdateInputSystem(SuperContext context)
    {
        _context = context;
        _players = context.gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.ActiveCharacter, GameMatcher.CommandInput));
        _ticks = context.eventsContext.GetGroup(EventsMatcher.AllOf(EventsMatcher.GlobalEvent, EventsMatcher.Update, EventsMatcher.DeltaTime));
    }

    public void Execute()
    {
        foreach (var tick in _ticks.GetEntities(_tickBuffer))
            foreach (var player in _players.GetEntities(_buffer))
                UpdateInput(player, tick.deltaTime.deltaTime);
    }

    void UpdateInput(GameEntity player, float dt)
    {
        var transform = player.transform.transform;
        var h = Input.GetAxis("Horizontal");
        var v = Input.GetAxis("Vertical");
        // Both axes at 1 give a length near 1.41; UpdateMoveSystem normalizes the move, so its
        // heading is what counts there.
        var move = v * transform.Forward + h * transform.Right;
        move = SlideOff(player, transform, move, dt);

        var unique = _context.uniqueEntity;
        var isFiring = false;
        var running = unique.hasMatchStarted && unique.matchStarted.started && !unique.isPaused;
        // Before the match starts or while paused, the command carries no firing and the view is
        // not told anything.
        if (running)
        {
            isFiring = GameplayMethods.IsFireAllowed(_context.gameContext, player) && GameplayMethods.HasTargetAvailableForShooting(player, null);
            if (player.hasFirstPersonView) player.firstPersonView.firstPersonWeaponViewOwner.SetShouldFire(isFiring);
        }
        var reload = Input.GetKeyDown(Key.R) ? ReloadWeaponType.Reload : ReloadWeaponType.None;
        // Replacing sets the whole component, so the look, rotation and drag values are carried
        // over from the current one.
        var c = player.commandInput;
        player.ReplaceCommandInput(move, c.lookAt, c.yRotation, c.xCamRotation, isFiring, c.hadDrag, reload);
    }

    /// <summary>Standing on a slide-off collider or a bot's head pushes the move towards the nearest walkable ground.</summary>
    static Vector3 SlideOff(GameEntity player, Transform transform, Vector3 move, float dt)
    {
        if (!player.hasCharacterSlideOff || !player.hasCharacterVelocity) return move;
        var script = player.characterSlideOff.characterSlideOff;
        if (!EngineObject.IsAlive(script)) return move;
        var collider = script.GetSlideOffCollider();
        if (collider is null && !script.IsOnBotHead()) return move;
        // The reset comes after the collider is read and before the ground lookup, so it happens
        // even when that lookup fails.
        script.ResetSlideOffCollider();
        // A box is probed from its underside; a bot's head or another collider shape falls back to
        // height 0.
        var probe = collider?.GetCollider() is BoxCollider box ? box.Bounds.Min.Y : 0f;
        var position = transform.Position;
        if (!NavMesh.SamplePosition(new Vector3(position.X, probe, position.Z), out var hit, 10f, NavMesh.AllAreas)) return move;
        var toPoint = hit.Position - position;
        toPoint.Y = 0f;
        var local = player.characterVelocity.localVelocityDir;
        var d = new Vector3(local.X, 0f, local.Z);
        // Now either unit length or zero, so the test below simply asks whether the character is
        // moving sideways or forward.
        d = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        if (d.LengthSquared() > 0.1f)
        {
            var world = d.Z * transform.Forward + d.X * transform.Right;
            // Turns at most 180 degrees per second, about 3.6 degrees at dt 0.02; the axes' move
            // is dropped.
            return RotateTowards(world, toPoint, dt * MathF.PI);
        }
        if (toPoint.LengthSquared() > 0.001f) return Vector3.Normalize(toPoint);
        return move + transform.Forward;
    }

    /// <summary>Turns a vector towards a target by at most an angle in radians, keeping its length.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians)
    {
        var length = current.Length();
        if (length < 1e-6f || target.LengthSquared() < 1e-12f) return current;
        var from = current / length;
        var to = Vector3.Normalize(target);
        // Rounding can push the dot product just past 1, where Acos would give NaN.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
        if (angle <= maxRadians) return to * length;
        var axis = Vector3.Cross(from, to);
        // Opposite vectors have no cross product to turn around, so the vertical axis is used.
        if (axis.LengthSquared() < 1e-12f) axis = Vector3.UnitY;
        var turned = Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians));
        return turned * length;
    }
}
