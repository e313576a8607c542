/*
 * Checks when the player's weapon fires: its rate, the match start, the clip and the effect of a
 * shot on the target. The first test runs the fire system alone with a clock it sets itself; the
 * others step the whole room and aim with `LookAt`, where having the bot in the sights is enough
 * to fire without a button. The bot has 100000 health, so it outlives the shots and its health
 * shows whether any landed.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Platform.Engine;

namespace Brask.Game.Tests.Battle.Weapons;

[Collection(EngineCollection.Name)]
public sealed class FireDecisionTests : IDisposable
{
    private readonly TargetRoom _room = new TargetRoom(botHp: 100000f).Load();

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// Counts the shot events present now. The rate test runs nothing that deletes events, so a
    /// rise between two calls means a shot in that frame.
    /// </summary>
    private int ShotEvents() => _room.Room.Contexts.events.GetEntities().Count(e => e.hasWeaponShotsCount);

    [Fact]
    public void Held_fire_at_rate_600_and_60_frames_a_second_shoots_about_every_seventh_frame_and_recoil_updates_between()
    {
        var fire = new FireIfWeaponReadySystem(_room.Room.SuperContext);
        var now = 0f;
        // The replaced clock makes the spacing of shots depend on the frame number alone and not
        // on the room's time.
        fire.Now = () => now;
        var player = _room.Player;
        var c = player.commandInput;
        // Replacing sets the whole component, so the movement and look values are passed back
        // unchanged.
        player.ReplaceCommandInput(c.move, c.lookAt, c.yRotation, c.xCamRotation, true, false, ReloadWeaponType.None);
        player.weaponRecoil.state = RecoilState.RECOIL;
        var shotFrames = new List<int>();
        for (var frame = 0; frame < 30; frame++)
        {
            now = frame / 60f;
            var before = ShotEvents();
            fire.Execute();
            if (ShotEvents() > before) shotFrames.Add(frame);
        }
        // Strictly more than 0.1 s must pass: 6 frames are 0.1 s give or take a float's last bit.
        Assert.Equal(5, shotFrames.Count);
        // Rate 600 is one shot per 60 / 600 = 0.1 s. Gaps of 7 frames give shots at 0, 7, 14, 21
        // and 28, and gaps of 6 at 0, 6, 12, 18 and 24: five within 30 frames either way.
        Assert.All(shotFrames.Zip(shotFrames.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 6, 7));
        Assert.Equal(0, shotFrames[0]);
        // The 30 frames less the 5 with a shot leave 25, each with one recoil update.
        Assert.Equal(25, _room.Room.Contexts.events.GetEntities().Count(e => e.hasUpdateWeaponRecoilEvent));
    }

    [Fact]
    public void No_fire_before_the_match_starts_even_on_target_and_the_view_is_not_told()
    {
        var unique = _room.Room.UniqueEntity;
        unique.ReplaceMatchStarted(false, false);
        var bot = _room.Bot!;
        _room.LookAt(bot.transform.transform.Position + new Vector3(0f, 0.9f, 0f));
        _room.Step(3);
        // The aim does rest on the bot, so it is the match state that keeps `isFiring` false and
        // not a missed target.
        Assert.True(_room.Player.playerCameraRaycastHit.isPartHit);
        Assert.False(_room.Player.commandInput.isFiring);
        var owner = ((Brask.Game.Battle.Views.FirstPerson.FirstPersonView)_room.Player.firstPersonView.firstPersonView).FirstPersonWeaponOwner;
        var hands = ((Brask.Game.Battle.Views.FirstPerson.FirstPersonWeaponView)owner.WeaponView!)._animationController!.Animator!;
        Assert.False(hands.GetBool(AnimationControllerConsts.ShouldFireName));
        Assert.Equal(100000f, bot.health.health);
    }

    [Fact]
    public void Empty_clip_fires_nothing()
    {
        var weapon = _room.Game.GetEntityWithEntityId(_room.Player.currentWeapon.weaponId)!;
        // Only the rounds are set to 0; the clip size stays as it was.
        weapon.ReplaceWeaponAmmo(0, weapon.weaponAmmo.clipSize);
        var bot = _room.Bot!;
        _room.LookAt(bot.transform.transform.Position + new Vector3(0f, 0.9f, 0f));
        _room.Step(10);
        Assert.Equal(100000f, bot.health.health);
    }

    [Fact]
    public void A_shot_uses_one_cartridge_and_marks_the_target_hit_by_the_aim()
    {
        var weapon = _room.Game.GetEntityWithEntityId(_room.Player.currentWeapon.weaponId)!;
        var bot = _room.Bot!;
        _room.LookAt(bot.transform.transform.Position + new Vector3(0f, 0.9f, 0f));
        // Nothing is pressed: two frames with the aim on the bot are enough for a shot, which
        // shows in the ammo, the bot's health and the aim mark.
        _room.Step(2);
        Assert.True(weapon.weaponAmmo.ammo < weapon.weaponAmmo.clipSize);
        Assert.True(bot.health.health < 100000f);
        Assert.True(bot.hasCharacterHitByAimRaycast);
    }
}
