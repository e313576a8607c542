/*
 * Equips a bot with an aiming laser made of two pooled objects, a line and a flare. Both start in
 * mode None and are stored on the character. They also join its return list, which must therefore
 * exist before the call.
 */
using System.Numerics;
using Brask.Game.Battle.Bots;
using Brask.Game.Battle.Views;
using Common;
using Gameplay.ECS;
using Platform.Engine;

namespace Brask.Game.Battle.Loop;

public sealed partial class SpawnMethods
{
    /// <summary>Gives a bot its aiming laser under the HUD's single overhead-display controller; nothing without exactly one.</summary>
    public void SpawnLaserLine(GameEntity character)
    {
        var controllers = _context.hudContext.GetGroup(HUDMatcher.OverheadDisplayController);
        // Checked before anything is taken from the pool, so leaving early has nothing to give
        // back.
        if (controllers.count != 1) return;
        var overhead = controllers.GetSingleEntity()!.overheadDisplayController.view.GetOverheadDisplaysTransform();
        var pool = _unique.serviceLocator.gameNodePool;
        var lineObject = pool.Get(LoadTemplate(GeneralConsts.LASER_LINE_PATH));
        lineObject.Transform.LocalPosition = Vector3.Zero;
        lineObject.Transform.LocalRotation = Quaternion.Identity;
        var flareObject = pool.Get(LoadTemplate(GeneralConsts.LASER_FLARE_PATH));
        // Only the flare is placed under the overhead display; the line keeps the parent the pool
        // gave it.
        flareObject.Transform.SetParent(overhead, false);
        flareObject.Transform.LocalPosition = Vector3.Zero;
        flareObject.Transform.LocalRotation = Quaternion.Identity;
        var line = lineObject.GetComponentInChildren<ILaserLine>()!;
        var flare = flareObject.GetComponentInChildren<ILaserFlare>()!;
        line.SetLaserMode(AIConsts.LaserMode.None);
        flare.SetLaserMode(AIConsts.LaserMode.None);
        character.AddLaserLine(line, flare, AIConsts.LaserMode.None, -1);
        character.listReturnToPool.list.Add(lineObject);
        character.listReturnToPool.list.Add(flareObject);
    }
}
