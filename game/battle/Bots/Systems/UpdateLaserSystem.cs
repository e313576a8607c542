/*
 * Handles the shooter bots' lasers in two passes over one list of bots. The first pass corrects
 * each bot's aim, casts a ray from its weapon and draws the beam, with or without a flare,
 * stamping the laser with the current frame number. The second pass turns off the lasers that lack
 * this frame's stamp. Any early exit in the first pass therefore hides the laser without further
 * work, and each path that sets up a laser must write lastUpdate.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Bots.Systems;

/// <summary>
/// Last in the late update, on the frame's final pose: aims the shooter bots and draws their lasers, with a lens
/// flare on the HUD when a laser hits close to the player's camera; a laser not drawn this frame is hidden.
/// </summary>
public sealed class UpdateLaserSystem : IExecuteSystem
{
    /// <summary>A hit closer than √5 to a first-person camera root draws the flare.</summary>
    public const float FlareDistanceSqr = 5f;
    /// <summary>
    /// In viewport units, where the screen is 1 wide and 1 high, so the falloff is an ellipse on a
    /// screen that is not square.
    /// </summary>
    public const float FlareFalloffRadius = 0.7f;
    /// <summary>
    /// Distance in front of the HUD's window camera at which the flare is placed.
    /// </summary>
    public const float FlareDepth = 3f;
    /// <summary>
    /// Length of the ray drawn when nothing is hit; it is independent of the attack range that
    /// limits the raycast.
    /// </summary>
    public const float NoHitReach = 50f;

    readonly SuperContext _context;
    readonly FilteredGroup<GameEntity> _lasers;
    readonly IGroup<GameEntity> _firstPersonViews;
    readonly IGroup<HUDEntity> _huds;
    readonly List<GameEntity> _buffer = new();
    readonly List<GameEntity> _viewBuffer = new();

    public UpdateLaserSystem(SuperContext context)
    {
        _context = context;
        _lasers = context.gameContext.GetFilteredGroup(GameMatcher.Character, GameMatcher.AllOf(GameMatcher.PveBotCharacter, GameMatcher.LaserLine));
        _firstPersonViews = context.gameContext.GetGroup(GameMatcher.FirstPersonView);
        _huds = context.hudContext.GetGroup(HUDMatcher.HUD);
    }

    /// <summary>
    /// Gives the number that lasers are stamped with and compared to; the game's own frame counter
    /// takes precedence over the engine's.
    /// </summary>
    int CurrentFrame()
    {
        var unique = _context.uniqueEntity;
        return unique.hasFrameCounter ? unique.frameCounter.currentFrameNumber : (int)Time.FrameCount;
    }

    public void Execute()
    {
        var frame = CurrentFrame();
        var bots = _lasers.GetEntities(_buffer);
        foreach (var bot in bots) UpdateBot(bot, frame);
        foreach (var bot in bots)
        {
            var laser = bot.laserLine;
            // Drawn in the first pass, or deliberately set to None there by the flare path.
            if (laser.lastUpdate >= frame) continue;
            laser.laserLine.SetLaserMode(AIConsts.LaserMode.None);
            laser.laserFlare.SetLaserMode(AIConsts.LaserMode.None);
        }
    }

    void UpdateBot(GameEntity bot, int frame)
    {
        var shooter = bot.hasShooterAnimation ? bot.shooterAnimation.shooterAnimation : null;
        // The laser follows the pose the aiming correction leaves.
        shooter?.UpdateAimLook();
        var laser = bot.laserLine;
        // The aim has been updated by now, so a bot whose laser is off still aims.
        if (laser.mode == AIConsts.LaserMode.None) return;
        var a = shooter?.beamPosition ?? Vector3.Zero;
        var o = shooter?.beamRaycastPosition ?? Vector3.Zero;
        // Without a shooter animation the direction is zero, so the dot test at the end cannot
        // pass and no plain beam is drawn.
        var d = shooter?.muzzleForward ?? Vector3.Zero;
        Vector3 b;
        if (Physics.Raycast(o, d, out var hit, bot.bot.config.attacks.attackRangeMax, LayerConsts.WeaponShootMask))
        {
            b = hit.Point;
            if (NearFirstPersonView(b) is { } camera)
            {
                var viewport = camera.WorldToViewportPoint(b);
                // A hit near the camera never falls back to the plain beam: unless there is
                // exactly one HUD, the laser goes unstamped and is hidden.
                if (_huds.count == 1) DrawWithFlare(laser, a, b, viewport, frame);
                return;
            }
        }
        else b = o + NoHitReach * d;
        // The ray starts at o but the beam at a, so the end can lie behind the beam's start. With
        // a 1 unit ahead of o and a wall 0.5 ahead, b - a points backwards, the dot product is
        // negative and the beam is not drawn.
        if (Vector3.Dot(d, b - a) > 0f) DrawWithoutFlare(laser, a, b, frame);
    }

    /// <summary>
    /// Returns the environment camera of the first view whose root is in range, not of the nearest
    /// one; null when none is.
    /// </summary>
    Camera? NearFirstPersonView(Vector3 point)
    {
        foreach (var e in _firstPersonViews.GetEntities(_viewBuffer))
        {
            var view = e.firstPersonView.firstPersonCameraView;
            if (Vector3.DistanceSquared(view.Root.Position, point) < FlareDistanceSqr) return view.EnvironmentCamera;
        }
        return null;
    }

    static void DrawWithoutFlare(Gameplay.ECS.Components.LaserLineComponent laser, Vector3 a, Vector3 b, int frame)
    {
        laser.laserLine.SetLaserMode(laser.mode);
        laser.laserLine.Setup(a, b);
        laser.laserFlare.SetLaserMode(AIConsts.LaserMode.None);
        laser.lastUpdate = frame;
    }

    /// <summary>The flare's brightness: 1 at the viewport's centre, fading to 0 at <see cref="FlareFalloffRadius"/> from it.</summary>
    public static float FlareIntensity(Vector3 viewport)
    {
        // For a viewport point (0.85, 0.5), x is 0.35 / 0.7 = 0.5 and y is 0, which gives a
        // brightness of 0.5.
        var x = (viewport.X - 0.5f) / FlareFalloffRadius;
        var y = (viewport.Y - 0.5f) / FlareFalloffRadius;
        return Math.Clamp(1f - MathF.Sqrt(x * x + y * y), 0f, 1f);
    }

    void DrawWithFlare(Gameplay.ECS.Components.LaserLineComponent laser, Vector3 a, Vector3 b, Vector3 viewport, int frame)
    {
        var hud = _huds.GetSingleEntity()!;
        // Projects the hit's screen place through the HUD camera, so that the flare covers the hit
        // although another camera draws it.
        var w = hud.windowsCamera.Camera.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, FlareDepth));
        var c = FlareIntensity(viewport);
        // A hit behind the camera has a negative viewport Z, yet its X and Y may still look
        // central. In that case, or at zero brightness, beam and flare are both turned off.
        var mode = c > 0f && viewport.Z > 0f ? laser.mode : AIConsts.LaserMode.None;
        laser.laserLine.SetLaserMode(mode);
        laser.laserLine.Setup(a, b);
        laser.laserFlare.SetLaserMode(mode);
        laser.laserFlare.SetPosition(w);
        laser.laserFlare.SetIntensivity(c);
        laser.lastUpdate = frame;
    }
}
