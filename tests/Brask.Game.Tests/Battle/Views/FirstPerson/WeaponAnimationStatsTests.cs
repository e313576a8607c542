/*
 * Checks the defaults of WeaponAnimationStats by parsing a stats text that sets a single field and
 * comparing the whole result at once.
 */
using Brask.Game.Battle.Weapons;

namespace Brask.Game.Tests.Battle.Views.FirstPerson;

public sealed class WeaponAnimationStatsTests
{
    [Fact]
    public void A_stats_file_reads_the_stated_default_for_every_field_it_leaves_out()
    {
        // Only useMinPlaybackSpeedFire comes from the text; the other values are defaults. The
        // tuples are compared by position, so a new field must go into the same place in both.
        var s = (WeaponAnimationStats)WeaponStatsLoader.Parse("test", """{"type": "WeaponAnimationStats", "stats": {"useMinPlaybackSpeedFire": true}}""");
        Assert.Equal(
            (0.25f, 0.25f, 0f, 0f, 0f, 0f, 0.25f, 0.25f, 0.16f, 0f, 0f, 5f, 5f, true, 1f, false, false, false),
            (s.switchingHideDuration, s.switchingShowDuration, s.leftHandInDuration, s.leftHandOutDuration, s.lhWeaponInDuration,
                s.lhWeaponOutDuration, s.scopeInDuration, s.scopeOutDuration, s.fireDuration, s.reloadInTime, s.reloadOutTime, s.reloadTime,
                s.reloadQuickTime, s.useMinPlaybackSpeedFire, s.minPlaybackSpeedFire, s.playBoltActionAnim3P, s.hasReloadWait, s.useAxeMeleeAttack));
    }
}
