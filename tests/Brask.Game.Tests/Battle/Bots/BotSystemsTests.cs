/*
 * Checks the bot systems' rules in isolation: charger refills, cell marking, motion, rage,
 * weighted spawn draws, and the order of sensing and thinking. A case puts components on entities
 * made through BotRig, calls a static helper or a system's Execute, then reads the components
 * back. xUnit builds a new instance of the class for each case, so _rig is rebuilt every time.
 * RecordingMind stands in for a real mind where a test needs to know what was already true at the
 * moment the mind ran.
 */
using System.Numerics;
using System.Reflection;
using Brask.Game.Battle.Bots;
using _Portable._Reference.Gameplay;
using Brask.Game.Battle.Bots.Systems;
using Gameplay.ECS.Components;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Bots;

[Collection(EngineCollection.Name)]
public sealed class BotSystemsTests
{
    readonly BotRig _rig = new();

    /// <summary>
    /// The rows start at 1 of 3 charges with a duration of 2. A step of 5 holds two whole
    /// durations, which fill the charger, so the remaining 1 is dropped; a step of 3 gives one
    /// charge and keeps 1. A step of exactly 2 gives no charge yet: the passed time must exceed the
    /// duration. A full charger ignores the step and keeps its 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 2f, 0f, 5f, 3, 0f)]
    [InlineData(1, 3, 2f, 0f, 3f, 2, 1f)]
    [InlineData(1, 3, 2f, 0f, 2f, 1, 2f)]
    [InlineData(3, 3, 2f, 0.5f, 5f, 3, 0.5f)]
    public void Chargers_refill_by_whole_durations_and_drop_the_rest_when_full(int charges, int max, float duration, float passed, float dt,
        int expectedCharges, float expectedPassed)
    {
        var charger = new ChargerComponent { currentCharges = charges, maxCharges = max, chargeDuration = duration, chargePassed = passed };
        UpdateChargersSystem.Charge(charger, dt);
        Assert.Equal(expectedCharges, charger.currentCharges);
        Assert.Equal(expectedPassed, charger.chargePassed, 4);
    }

    /// <summary>
    /// The cells stay marked both without a cheats component and with one whose switch is off; only
    /// the switch itself stops the marking.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)]
    public void The_fliers_cells_are_marked_unless_the_cheats_turn_the_bots_minds_off(bool cheats, bool mindsOff, int marked)
    {
        var bot = _rig.Bot(BotType.FlyingMenace);
        var pathfinder = Brask.Game.Battle.Bots.NodePathfinder.CreateNodePathfinder(new Vector2(30, -30), new Vector3(100, 100, 100));
        var agent = bot.gameNode.go.AddComponent<Brask.Game.Battle.Bots.PathAgent>();
        agent.pathfinder = pathfinder;
        bot.AddPathAgent(agent);
        bot.transform.transform.Position = new Vector3(21, 4, -19);
        // The test keeps its own reference to this list, because the system reports the marked
        // nodes by adding them to it.
        var occupied = new List<Brask.Game.Battle.Bots.PathNode>();
        _rig.game.CreateEntity().AddNodesPathfinder(pathfinder, occupied);
        if (cheats)
            _rig.context.uniqueEntity.AddCheats(new Brask.Game.Debug.CheatConfig { turnOffBotsMind = mindsOff }, new Brask.Game.Debug.GameplayDebugHelpers(_rig.context));
        new UpdateFlyPathAgentSystem(_rig.context).Execute();
        Assert.Equal(marked, occupied.Count);
        // When nothing should be marked, the count check short-circuits, so the empty list is not
        // indexed.
        Assert.Equal(marked == 1, occupied.Count == 1 && occupied[0].IsOccupied);
    }

    // The room's unique entity always carries its service locator and gameplay options; the bot systems read them
    // without a check.
    [Theory]
    [InlineData("the mind system senses with the room's random")]
    [InlineData("the spawner system reads the bot limit")]
    [InlineData("the test respawn reads the gameplay options")]
    public void A_bot_system_in_a_room_without_its_services_fails_with_the_entity_framework_error(string read)
    {
        var unique = _rig.contexts.singleton.uniqueEntity!;
        unique.AddMatchStarted(true, true);
        // The mind is attached while the service locator is still present. The locator is removed
        // last, so the failure comes from the system under test and not from the setup.
        _rig.Mind(_rig.Bot(BotType.Joe));
        unique.RemoveServiceLocator();
        Assert.Throws<Platform.Ecs.EcsException>(() =>
        {
            // The spawner must already throw while it is constructed, so its branch has no
            // Execute. The other two are both built and executed inside the lambda.
            if (read.StartsWith("the mind")) new BotMindSystem(_rig.context).Execute();
            else if (read.StartsWith("the spawner")) new UpdateSpawnerSystem(_rig.context);
            else new TestBotRespawnSystem(_rig.context).Execute();
        });
    }

    // A look straight up has no heading of its own: the look rotation along it has yaw 0, whatever the bot faced.
    [Fact]
    public void A_look_straight_up_pitches_the_bot_by_minus_ninety_and_turns_it_to_yaw_zero()
    {
        var bot = _rig.Bot(BotType.Joe);
        // The bot starts at yaw 90, so the expected yaw of 0 can't be its old heading carried
        // over.
        bot.transform.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        bot.AddCommandInput(Vector3.Zero, Vector3.Zero, 0f, 0f, false, false, Brask.Game.Battle.Weapons.ReloadWeaponType.None);
        bot.AddBotCachedLookToTargetParameters(Vector3.UnitY);
        bot.AddBotCachedMoveParameters(Vector3.UnitX);
        BotProcessMotions.Process(bot);
        // Pitch is negative upwards: a look along +Y gives -90.
        Assert.Equal(-90f, bot.commandInput.xCamRotation, 3);
        Assert.Equal(0f, bot.commandInput.yRotation, 3);
        Assert.Equal(Vector3.UnitX, bot.commandInput.move);
        // Process uses up the look-to-target and move parameters, so a value cached for one call
        // doesn't steer the next.
        Assert.False(bot.hasBotCachedLookToTargetParameters);
        Assert.False(bot.hasBotCachedMoveParameters);
    }

    // Every bot carries its transform and command input, and the player its transform: read without a check.
    [Theory]
    [InlineData("the motion of a bot without command input")]
    [InlineData("the motion of a bot without a transform")]
    [InlineData("the sensing of a player without a transform")]
    public void A_bot_motion_or_sensing_without_what_it_reads_fails_with_the_entity_framework_error(string situation)
    {
        var bot = _rig.Bot(BotType.Joe);
        // Each situation leaves out one thing. Command input is added for the other two cases, so
        // that its absence can't be what makes them fail.
        if (situation != "the motion of a bot without command input")
            bot.AddCommandInput(Vector3.Zero, Vector3.Zero, 0f, 0f, false, false, Brask.Game.Battle.Weapons.ReloadWeaponType.None);
        if (situation == "the motion of a bot without a transform") bot.RemoveTransform();
        Assert.Throws<Platform.Ecs.EcsException>(() =>
        {
            if (!situation.StartsWith("the sensing"))
            {
                BotProcessMotions.Process(bot);
                return;
            }
            // This player has a character and the active flag, which are set so that FindPlayer
            // can pick it, but no transform.
            var player = _rig.game.CreateEntity();
            player.AddCharacter(99);
            player.isActiveCharacter = true;
            Gameplay.ECS.Components.BotTargetSensing.UpdateBot(bot, Gameplay.ECS.Components.BotTargetSensing.FindPlayer(_rig.game), 0f, _rig.random);
        });
    }

    [Fact]
    public void A_look_to_the_right_turns_the_yaw_to_ninety()
    {
        var bot = _rig.Bot(BotType.Joe);
        bot.AddCommandInput(Vector3.Zero, Vector3.Zero, 0f, 0f, false, false, Brask.Game.Battle.Weapons.ReloadWeaponType.None);
        bot.AddBotCachedMoveLookParameters(Vector3.UnitX);
        BotProcessMotions.Process(bot);
        // Yaw is measured from +Z towards +X, so a look along +X is 90 degrees.
        Assert.Equal(90f, bot.commandInput.yRotation, 3);
        // The delta holds the whole 90 degrees: one call makes the complete turn and doesn't
        // spread it over frames.
        Assert.Equal(90f, bot.botRotationInputDelta.yRotationDelta, 3);
        // Unlike the look-to-target and move parameters, the combined move-look parameters are
        // still there after processing.
        Assert.True(bot.hasBotCachedMoveLookParameters);
    }

    [Fact]
    public void Rage_starts_below_the_share_and_only_once()
    {
        var rage = new RageParamsRef { damageToRage = 0.5f, rageDamageBonus = 2f, rageAttackCooldownBonus = 0.5f, delayBeforeAttackCoef = 1f,
            delayAfterAttackCoef = 1f, rageMoveSpeedBonus = 1.5f, rageHPRegenStrength = 1f, rageHPRegenInterval = 2f, rageTransitionDuration = 1f };
        var bot = _rig.Bot(BotType.EnragedTank, null, BotTestData.Attack("a", (AttackParams.attackBaseDamage, 10f)));
        bot.AddRageControl(rage);
        // The share is 0.5 of a maximum of 100, so the limit is 50. Health of exactly 50 doesn't
        // start the rage, while 49 does.
        bot.ReplaceHealth(50f, 100f, 100f);

        UpdateRageControlSystem.Check(_rig.context, bot, 0f);
        Assert.False(bot.isEnraged);

        bot.ReplaceHealth(49f, 100f, 100f);
        UpdateRageControlSystem.Check(_rig.context, bot, 0f);
        Assert.True(bot.isEnraged);
        // Starting the rage removes its control component, and that is what makes it a one-time
        // change.
        Assert.False(bot.hasRageControl);
        Assert.True(bot.hasRegenHealth);
        Assert.True(bot.hasBotEnrangedTimer);
        // The bonus is a factor on the configured damage: 10 times 2 gives 20.
        Assert.Equal(20f, bot.bot.config.attacks.attackBaseDamage);
    }

    /// <summary>
    /// Builds a weight table keyed by assembly; ToDictionary throws if the same key is passed
    /// twice. The draw tests rely on entries being enumerated in the order given, which in practice
    /// holds for a dictionary that is only filled and never has entries removed.
    /// </summary>
    static SpawnParamsRef Spawns(int limit, params (BotAssemblyRef bot, float weight)[] weights) => new()
    {
        spawnLimit = limit,
        spawnId = weights.ToDictionary(w => w.bot, w => w.weight),
    };

    /// <summary>
    /// With weights 1 and 3 the running sums are 1 and 4. A draw of 1 still belongs to A because
    /// reaching the sum is enough, 1.01 passes on to B, and 4.5 lies beyond the total, so nothing
    /// is picked.
    /// </summary>
    [Theory]
    [InlineData(0.25f, "A")]
    [InlineData(1f, "A")]
    [InlineData(1.01f, "B")]
    [InlineData(4f, "B")]
    [InlineData(4.5f, null)]
    public void A_draw_picks_the_first_bot_whose_running_weight_reaches_it(float r, string? expected)
    {
        var a = BotTestData.Assembly(BotType.Joe);
        // Assembly derives the id from the bot type, so it is replaced here with the short name
        // that the rows expect.
        a.id = new Brask.Reference.EntityRefId("A");
        var b = BotTestData.Assembly(BotType.Runner);
        b.id = new Brask.Reference.EntityRefId("B");
        Assert.Equal(expected, UpdateSpawnerSystem.Pick(Spawns(10, (a, 1f), (b, 3f)), r)?.id.id);
    }

    [Fact]
    public void A_scorpion_births_the_non_zero_entries_in_order_then_nothing()
    {
        var a = BotTestData.Assembly(BotType.Scorpy1);
        var b = BotTestData.Assembly(BotType.Scorpy2);
        var c = BotTestData.Assembly(BotType.Joe);
        // The zero weight in the middle shows that the index counts only non-zero entries: index 1
        // gives c and not b, and index 2 runs past the end and gives null.
        var spawns = Spawns(10, (a, 1f), (b, 0f), (c, 5f));
        Assert.Same(a, UpdateSpawnSequenceSystem.NthNonZero(spawns, 0));
        Assert.Same(c, UpdateSpawnSequenceSystem.NthNonZero(spawns, 1));
        Assert.Null(UpdateSpawnSequenceSystem.NthNonZero(spawns, 2));
    }
    [Fact]
    public void Each_bot_senses_the_player_just_before_its_own_mind_runs()
    {
        _rig.contexts.singleton.uniqueEntity!.AddMatchStarted(true, true);
        _rig.Player(new Vector3(0, 0, 10));
        var a = _rig.Bot(BotType.Joe);
        var b = _rig.Bot(BotType.Joe);
        var seen = new List<(bool own, bool other)>();
        // Each bot gets the same recorder with the roles swapped, so the expected list is the same
        // whichever bot the system visits first.
        foreach (var (self, other) in new[] { (a, b), (b, a) })
        {
            var mind = DispatchProxy.Create<IMind, RecordingMind>();
            // The created proxy implements IMind and also derives from RecordingMind. The cast
            // goes through object to reach the fields of the base class.
            var recording = (RecordingMind)(object)mind;
            recording.context = new MindContext(self);
            // The flags are read inside the callback, at the moment Execute runs. Reading them
            // after the system had finished would show both targets as sensed and hide the order.
            recording.onExecute = () => seen.Add((self.hasBotTarget, other.hasBotTarget));
            self.AddBotMind(mind);
        }
        new BotMindSystem(_rig.context).Execute();
        // The first mind runs with its own target sensed and the other bot's not yet.
        Assert.Equal(new[] { (true, false), (true, true) }, seen);
    }

    /// <summary>
    /// DispatchProxy derives a type from this class at run time, so it must stay unsealed and keep
    /// a parameterless constructor.
    /// </summary>
    public class RecordingMind : DispatchProxy
    {
        public MindContext? context;
        public Action? onExecute;

        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            // Calls arrive by method name, and a property read arrives as its getter, so mc is
            // answered under get_mc. Renaming mc or Execute on IMind would silently break this
            // match.
            if (method!.Name == "get_mc") return context;
            if (method.Name == "Execute") onExecute?.Invoke();
            // Other members return a default. Value types need a boxed instance, because null
            // can't be unboxed into them.
            var type = method.ReturnType;
            return type != typeof(void) && type.IsValueType ? Activator.CreateInstance(type) : null;
        }
    }
}
