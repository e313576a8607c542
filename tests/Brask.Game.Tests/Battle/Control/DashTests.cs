/*
 * Checks a dash from request to end: a charge is spent, a direction chosen, a sound queued, and
 * the end requested when the time runs out. Most tests put a request entity in the events context,
 * execute a single system by hand and read the components and event entities it leaves, so no
 * other system interferes. The left shift test instead runs the whole chain through room steps. A
 * freshly loaded room has one dash charger holding three charges.
 */
using System.Numerics;
using Brask.Game.Battle.Control;
using Brask.Game.Battle.Loop;
using Gameplay.ECS;
using Platform.Ecs;
using Platform.Engine.Devices;

namespace Brask.Game.Tests.Battle.Control;

[Collection(EngineCollection.Name)]
public sealed class DashTests : IDisposable
{
    /// <summary>
    /// The records are changed before Load, so that the room is built from these dash values.
    /// </summary>
    private readonly TargetRoom _room = Configure(new TargetRoom()).Load();

    private static TargetRoom Configure(TargetRoom room)
    {
        room.Records.Main.playerDashTime = 0.3f;
        // Long enough that no spent charge returns within the few frames a test runs, which keeps
        // the counts exact.
        room.Records.Main.dashChargeDuration = 100f;
        return room;
    }

    public void Dispose() => _room.Dispose();

    private SuperContext Super => _room.Room.SuperContext;
    private IGroup<GameEntity> Chargers => _room.Game.GetGroup(GameMatcher.DashCharger);
    /// <summary>
    /// Meant for a room with a single charger; the test that adds a second one reads the group's
    /// entities instead.
    /// </summary>
    private GameEntity Charger => Chargers.GetSingleEntity()!;

    private void SetCharges(int n)
    {
        var c = Charger.charger;
        // Changes the count alone: the maximum and the duration are carried over, and the last
        // value restarts at zero.
        Charger.ReplaceCharger(c.maxCharges, n, c.chargeDuration, 0f);
    }

    /// <summary>
    /// This only queues the request; nothing happens until the handling system executes.
    /// </summary>
    private void Request(bool start) => Super.eventsContext.CreateEntity().AddStartEndDashEvent(_room.Player.character.id, start);

    private int StartEvents() => Super.eventsContext.GetEntities().Count(e => e.hasStartDashEvent);

    [Theory]
    [InlineData(1, true, 0)]
    [InlineData(3, true, 2)]
    [InlineData(0, false, 0)]
    [InlineData(-1, false, -1)]
    public void A_charge_is_taken_only_while_one_is_left(int charges, bool used, int left)
    {
        SetCharges(charges);
        // Three charges become two, while zero and -1 are refused and left as they are, so a
        // refusal never lowers the count.
        Assert.Equal(used, GameplayMethods.TryUseCharge(Chargers));
        Assert.Equal(left, Charger.charger.currentCharges);
    }

    [Fact]
    public void No_charger_or_two_chargers_refuse_every_charge()
    {
        // No charger carries both marks, so this group is empty.
        var empty = _room.Game.GetGroup(GameMatcher.AllOf(GameMatcher.DashCharger, GameMatcher.ProjectileCharger));
        Assert.False(GameplayMethods.TryUseCharge(empty));
        var second = _room.Game.CreateEntity();
        second.AddCharger(3, 3, 1f, 0f);
        second.isDashCharger = true;
        // With two chargers in the group it is unclear which one should pay, so the call refuses
        // and neither loses a charge.
        Assert.False(GameplayMethods.TryUseCharge(Chargers));
        Assert.All(Chargers.GetEntities(), e => Assert.Equal(3, e.charger.currentCharges));
    }

    [Theory]
    // the configuration asset the room lacks
    [InlineData("sound")]
    [InlineData("curve")]
    public void A_dash_without_its_sound_or_curve_configuration_fails_where_it_reads_it(string lack)
    {
        var config = _room.Room.UniqueEntity.serviceLocator.config;
        SetCharges(1);
        if (lack == "sound") config.soundConfig = null;
        if (lack == "curve")
        {
            config.curveConfig = null;
            // The curve is read while a dash is moving the player, so the dash is set directly
            // rather than requested.
            _room.Player.ReplaceDash(Vector3.UnitZ, 0.3f);
        }
        var start = new Handle_StartEndDashEventSystem(Super);
        var move = new UpdateMoveSystem(Super);
        Request(true);
        // Both systems are built outside the recorded call, so an exception from a constructor
        // can't pass for the expected one.
        var thrown = Record.Exception(() =>
        {
            if (lack == "sound") start.Execute();
            else for (var i = 0; i < 2; i++) move.UpdateMove(_room.Player, 0.02f);
        });
        Assert.IsType<NullReferenceException>(thrown);
    }

    [Fact]
    public void Two_dashes_with_one_charge_dash_once()
    {
        SetCharges(1);
        var system = new Handle_StartEndDashEventSystem(Super);
        Request(true);
        system.Execute();
        Assert.True(_room.Player.hasDash);
        Assert.Equal(0.3f, _room.Player.dash.timeLeft, 4);
        // Clears the first dash, so that hasDash afterwards speaks for the second request alone.
        _room.Player.RemoveDash();
        Request(true);
        system.Execute();
        Assert.False(_room.Player.hasDash);
        // The first start event is still there because no cleanup runs between the calls, and the
        // refused request adds none.
        Assert.Equal(1, StartEvents());
        Assert.Equal(0, Charger.charger.currentCharges);
    }

    [Theory]
    [InlineData(0.2f, 0f, false)]  // shorter than the square root of 0.1: along the forward
    [InlineData(0f, -3f, true)]    // otherwise along the last movement, normalised
    public void The_dash_goes_along_the_last_movement_or_the_forward(float x, float z, bool alongMovement)
    {
        var player = _room.Player;
        var movement = new Vector3(x, 0f, z);
        // Whether the loaded player already has the component decides between replacing and adding
        // it.
        if (player.hasLastCharacterMovement) player.ReplaceLastCharacterMovement(movement);
        else player.AddLastCharacterMovement(movement);
        var system = new Handle_StartEndDashEventSystem(Super);
        Request(true);
        system.Execute();
        // A movement of 0.2 has a squared length of 0.04, below 0.1, so the forward is used. The
        // movement (0, 0, -3) is long enough and becomes (0, 0, -1).
        var expected = alongMovement ? Vector3.Normalize(movement) : player.transform.transform.Forward;
        Assert.True(Vector3.Distance(expected, player.dash.startDirection) < 1e-4f, $"{player.dash.startDirection}");
        var started = Super.eventsContext.GetEntities().Single(e => e.hasStartDashEvent);
        Assert.True(started.isInactive);
    }

    [Fact]
    public void A_stun_blocks_the_start_but_not_the_end()
    {
        var player = _room.Player;
        var system = new Handle_StartEndDashEventSystem(Super);
        player.AddStunned(0);
        Request(true);
        system.Execute();
        Assert.False(player.hasDash);
        // The refused start must not cost a charge.
        Assert.Equal(3, Charger.charger.currentCharges);
        // A stunned player can't start a dash, so one is added by hand for the end request to
        // remove.
        player.AddDash(Vector3.UnitZ, 0.1f);
        Request(false);
        system.Execute();
        Assert.False(player.hasDash);
    }

    [Fact]
    public void The_end_is_requested_once_in_the_late_frame_the_time_runs_out()
    {
        var player = _room.Player;
        player.AddDash(Vector3.UnitZ, 0.05f);
        var update = new UpdateDashSystem(Super);
        // Stands in for the room's late frame event; the same entity serves all three executions,
        // each taking 0.04 off the dash.
        var tick = Super.eventsContext.CreateEntity();
        tick.isGlobalEvent = true;
        tick.isLateUpdate = true;
        tick.AddDeltaTime(0.04f);
        int Ends() => Super.eventsContext.GetEntities().Count(e => e.hasStartEndDashEvent && !e.startEndDashEvent.start);
        update.Execute();
        Assert.Equal(0, Ends());
        // The first call leaves 0.01 of the 0.05, so nothing is requested. The second goes below
        // zero and requests the end, and the third must not repeat it, although nothing here has
        // handled the request.
        update.Execute();
        update.Execute();
        Assert.Equal(1, Ends());
    }

    [Fact]
    public void Left_shift_dashes_the_player()
    {
        _room.World.World.Input.Manual.Press(Key.W);
        // Walking first gives the player a recent movement for the dash to follow.
        _room.Step(10);
        _room.World.World.Input.Manual.Press(Key.LeftShift);
        _room.Step(2);
        Assert.Equal(2, Charger.charger.currentCharges);
        _room.World.World.Input.Manual.Release(Key.LeftShift);
        // Enough frames for the 0.3 dash to run out and for the room's own systems to request and
        // handle its end.
        _room.Step(30);
        Assert.False(_room.Player.hasDash);
    }

    [Fact]
    public void A_dash_plays_its_sound_through_the_room_sound_manager()
    {
        var config = Super.uniqueEntity.serviceLocator.config;
        config.soundConfig ??= new SoundConfig();
        config.soundConfig.dashSFX = "sfx_fire_rifle";
        var manager = (Brask.Game.Services.Sound.SoundManagerImplementation)Super.uniqueEntity.gameplayOptions.gameplayOptions.soundManager!;
        var system = new Handle_StartEndDashEventSystem(Super);
        Request(true);
        system.Execute();
        var sound = Super.eventsContext.GetEntities().Single(e => e.hasSfxEvent);
        Assert.Equal(("sfx_fire_rifle", _room.Player.transform.transform.Position), (sound.sfxEvent.clipName, sound.sfxEvent.position));
        Assert.True(sound.isToDelete);
        // The sound event is already marked for deletion when created, so the sound system is run
        // here before any cleanup could remove it.
        new Brask.Game.Battle.Weapons.SfxSystemSystem(Super).Execute();
        Assert.Contains(manager.AllSources, s => s.isPlaying);
    }
}
