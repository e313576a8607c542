using System.Numerics;
using Brask.Game.Battle.Views;
using Gameplay.ECS;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Loop;

public static partial class GameplayMethods
{
    /// <summary>The napalm look of a zone, with the record's looping sound, kept on an entity that follows its effect.</summary>
    public static DamageZoneFX? CreateNapalmZoneFX(SuperContext context, DamageZoneRef zone, Vector3 position)
    {
        var fx = DamageZoneFX.Create(position, zone.radius, zone.duration, DamageZoneFX.Type.Napalm,
            context.uniqueEntity.gameplayOptions.gameplayOptions.soundManager, zone.soundId);
        if (fx is not null) context.gameContext.CreateEntity().AddDamageZoneFX(fx, false);
        return fx;
    }

    /// <summary>The acid look of a zone: no sound and no entity; it removes itself.</summary>
    public static DamageZoneFX? CreateAcidZoneFX(SuperContext context, DamageZoneRef zone, Vector3 position) =>
        DamageZoneFX.Create(position, zone.radius, zone.duration, DamageZoneFX.Type.Acid,
            context.uniqueEntity.gameplayOptions.gameplayOptions.soundManager, null);
}
