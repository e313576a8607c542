/*
 * Turns player actions into plain records and later applies them to the match state. The
 * controller and cheat classes only build records and put them in the local player's slot for a
 * clock frame, so nothing in the world changes at that moment. An applicator later receives a
 * frame's slots with the state, binds its reused world object to that state and applies each
 * filled slot through TryApplyInput, which chooses the action by record type. That method is
 * virtual: the cheat applicator takes cheat records itself and leaves the rest to its base class.
 */
using Brask.Simulation.Effects;

namespace Brask.Simulation;

public interface IInputData
{
    bool isCheat { get; }
}

/// <summary>A player's action for one frame; one slot per player per frame.</summary>
public abstract class InputData : IInputData
{
    public virtual bool isCheat => false;
}

/// <summary>
/// The cheat applicator recognises its records by this base type, not by isCheat. A new cheat
/// record must derive from it and get its own case in TryApplyCheatInput, which throws on types it
/// does not know.
/// </summary>
public abstract class CheatInputData : InputData
{
    public override bool isCheat => true;
}

/// <summary>
/// Lets several actions share the one slot a player has per frame; they are applied in list order.
/// </summary>
public sealed class CompositeInputData : InputData
{
    public List<IInputData> inputs = new();
}

public sealed class AbandonInputData : InputData
{
}

public sealed class RestartInputData : InputData
{
}

public sealed class SetPauseInputData : InputData
{
    public bool pause;
}

public sealed class SkipCompletionInputData : InputData
{
}

public sealed class AddCoinsCheatInputData : CheatInputData
{
    public int amount;
}

public sealed class ResetCoinsCheatInputData : CheatInputData
{
}

public sealed class CastEffectAtPointCheatInputData : CheatInputData
{
    public int casterPlayerIndex;
    /// <summary>
    /// Looked up when the record is applied, not when it is queued; if the unit is gone by then,
    /// the cast is refused.
    /// </summary>
    public int casterUnitId;
    public EffectRef effectRef = null!;
    public FVector2 sourcePos, targetPos, impactDirection;
}

public sealed class ToggleTimerPauseCheatInputData : CheatInputData
{
}

public sealed class WinRaceCheatInputData : CheatInputData
{
}

public interface IWorldInputApplicator
{
    /// <summary>
    /// Changes worldState in place. In the returned array a null entry means that the player sent
    /// nothing or that the input was refused.
    /// </summary>
    InputData?[] ApplyInputs(WorldState worldState, InputData?[] inputs);
}

/// <summary>
/// Applies the game's own inputs. Cheat records are not applied here (their slot stays empty): only the cheat
/// applicator of an offline development match takes them, so a peer cannot end a shared match with one.
/// </summary>
public class WorldInputApplicator : IWorldInputApplicator
{
    private readonly WorldFactory worldFactory;
    /// <summary>
    /// Built from the first state, then reset onto the state of each later call instead of being
    /// built again.
    /// </summary>
    private IWorldResetable? world;

    public WorldInputApplicator(WorldFactory worldFactory) => this.worldFactory = worldFactory;

    /// <summary>The applied inputs, one slot per player, in a new array each call: a caller may keep it past the next step.</summary>
    public InputData?[] ApplyInputs(WorldState worldState, InputData?[] inputs)
    {
        var result = new InputData?[inputs.Length];
        if (world is null) world = worldFactory(worldState);
        else world.Reset(worldState);
        // Slots run in ascending player index, so when two players' inputs touch the same value,
        // the higher index has the last word.
        for (var i = 0; i < inputs.Length; i++)
            if (inputs[i] is { } input && TryApplyInput(world, i, input))
                result[i] = input;
        return result;
    }

    /// <summary>
    /// Returns whether the input was accepted; on false, ApplyInputs leaves the player's slot null
    /// in its result.
    /// </summary>
    public virtual bool TryApplyInput(IWorld world, int playerIndex, IInputData input)
    {
        switch (input)
        {
            case CompositeInputData composite:
                // Stops at the first refused action, and what was applied before it stays applied.
                // With abandon followed by skip during Active, hasAbandoned is set, the skip is
                // refused and the whole composite counts as refused. The call is virtual, so a
                // cheat inside a composite reaches the override. An empty composite is accepted.
                foreach (var inner in composite.inputs)
                    if (!TryApplyInput(world, playerIndex, inner)) return false;
                return true;
            case AbandonInputData:
                world.state.players[playerIndex].hasAbandoned = true;
                return true;
            // A restart also counts as abandoning, so the end-game pass gives this player result
            // 2; restartRequired is what tells the two apart.
            case RestartInputData:
                world.state.players[playerIndex].hasAbandoned = true;
                world.state.players[playerIndex].restartRequired = true;
                return true;
            case SetPauseInputData pause:
                return world.SetPauseSimulation(pause.pause);
            // Changes no state here: the answer only says whether the match has left the Active
            // phase.
            case SkipCompletionInputData:
                return world.state.phase != WorldPhase.Active;
            default:
                // A record type without a case stops the step with an exception instead of being
                // dropped quietly.
                throw new NotSupportedException($"Unhandled inputData={input}");
        }
    }
}

/// <summary>Adds the cheat records; the applicator every simulation scope registers.</summary>
public sealed class WorldCheatInputApplicator : WorldInputApplicator
{
    public WorldCheatInputApplicator(WorldFactory worldFactory, SimulationParameters simulationParameters) : base(worldFactory)
    {
        this.simulationParameters = simulationParameters;
        configRef = simulationParameters.configRef;
    }

    /// <summary>The match's configuration and parameters; no cheat reads them.</summary>
    public GameplayConfigRef configRef { get; }
    public SimulationParameters simulationParameters { get; }

    /// <summary>
    /// Composites go to the base class, whose loop calls back into this override for each inner
    /// record.
    /// </summary>
    public override bool TryApplyInput(IWorld world, int playerIndex, IInputData input) =>
        input is CheatInputData cheat ? TryApplyCheatInput(world, playerIndex, cheat) : base.TryApplyInput(world, playerIndex, input);

    private static bool TryApplyCheatInput(IWorld world, int playerIndex, CheatInputData input)
    {
        var state = world.state;
        switch (input)
        {
            case WinRaceCheatInputData:
                // Matches on player.index, not on array position, and only sets the forced flags
                // on that player's conditions. Forced failure is cleared so that the two flags
                // cannot both be set.
                foreach (var player in state.players)
                    if (player.index == playerIndex)
                        foreach (var condition in player.statistics.missionConditions!.Values)
                        {
                            condition.isForcedCompleted = true;
                            condition.isForcedFailed = false;
                        }
                return true;
            case AddCoinsCheatInputData add:
                // Goes to all players, not just the sender.
                foreach (var player in state.players) player.coins += add.amount;
                return true;
            case CastEffectAtPointCheatInputData cast:
                if (!world.TryGetUnit(cast.casterUnitId, out var caster)) return false;
                // The cast is credited to the player who owns the unit that was found.
                var context = SimulationUtility.CreateCastContext(cast.effectRef, caster.id, caster.playerIndex, EffectTrigger.None, state.timestampSimMS);
                world.ResolveEffectAtPoint(cast.effectRef, cast.sourcePos, cast.targetPos, cast.impactDirection, context);
                return true;
            case ResetCoinsCheatInputData:
                // Leaves statistics.maxCoinsCollected alone, so a peak already recorded survives
                // the reset.
                foreach (var player in state.players) player.coins = 0;
                return true;
            case ToggleTimerPauseCheatInputData:
                // Flips the state found when applied, so two toggles cancel out. While paused,
                // Simulator_Timer adds no time.
                state.timer.isPaused = !state.timer.isPaused;
                return true;
            default:
                throw new NotSupportedException($"Unhandled inputData={input}");
        }
    }
}

/// <summary>The lockstep loop's clock: fixed-length simulation frames counted from a zero time.</summary>
public interface IClock
{
    int currentTimeMS { get; }
    int zeroFrameTimestampMS { get; }
    /// <summary>
    /// Whole frames since the zero time, rounded down by integer division: zero at 5000, now 5120
    /// and a length of 50 give 120 / 50 = frame 2.
    /// </summary>
    int currentFrame { get; }
    int frameLengthMS { get; }
    float timeScale { get; }
    bool paused { get; }
}

/// <summary>Where the local player's input of the next clock frame is put.</summary>
public interface IClientInputController
{
    /// <summary>
    /// The history stores the record under the current frame plus one and replaces what that slot
    /// held. Input given during frame 7 lands in frame 8, which the loop simulates once the clock
    /// has reached frame 9.
    /// </summary>
    void SetCurrentFrameInputData(int playerIndex, InputData input);
}

/// <summary>
/// Requests from the local player; each is queued as input and takes effect only when its frame is
/// simulated.
/// </summary>
public interface IGameplayController
{
    void Restart();
    void Abandon();
    void SetPause(bool pause);
    void SkipCompletion();
}

/// <summary>All of the local player's inputs of one clock frame travel as one composite.</summary>
public sealed class GameplayController : IGameplayController
{
    private readonly IClientInputController inputController;
    private readonly int selfPlayerIndex;
    private readonly IClock clock;
    private int lastInputFrame;
    private CompositeInputData? lastInput;

    public GameplayController(IClientInputController inputController, int selfPlayerIndex, IClock clock)
    {
        this.inputController = inputController;
        this.selfPlayerIndex = selfPlayerIndex;
        this.clock = clock;
    }

    public void Restart() => PushInput(new RestartInputData());
    public void Abandon() => PushInput(new AbandonInputData());
    public void SetPause(bool pause) => PushInput(new SetPauseInputData { pause = pause });
    public void SkipCompletion() => PushInput(new SkipCompletionInputData());

    private void PushInput(IInputData input)
    {
        // A new clock frame needs a new composite, since the old one still sits in an earlier
        // frame's slot and its actions would be applied again. The null check covers frame 0,
        // which equals the initial value of lastInputFrame.
        if (lastInputFrame != clock.currentFrame || lastInput is null)
        {
            lastInput = new CompositeInputData();
            lastInputFrame = clock.currentFrame;
        }
        lastInput.inputs.Add(input);
        // The slot holds a reference to the list just extended, so writing it again within the
        // same frame keeps the earlier actions.
        inputController.SetCurrentFrameInputData(selfPlayerIndex, lastInput);
    }
}

public interface IGameplayCheats
{
    int cheatingPlayerIndex { get; }
    void WinRace();
    void AddCoins();
}

public sealed class GameplayCheats : IGameplayCheats
{
    private readonly IClientInputController inputController;
    private readonly int selfPlayerIndex;

    public GameplayCheats(IClientInputController inputController, int selfPlayerIndex)
    {
        this.inputController = inputController;
        this.selfPlayerIndex = selfPlayerIndex;
    }

    public int cheatingPlayerIndex => selfPlayerIndex;

    public void WinRace() => inputController.SetCurrentFrameInputData(selfPlayerIndex, new WinRaceCheatInputData());
    public void AddCoins() => inputController.SetCurrentFrameInputData(selfPlayerIndex, new AddCoinsCheatInputData { amount = 1000 });
    /// <summary>
    /// The argument is not read; the record flips whatever state the timer has when it is applied.
    /// </summary>
    public void ToggleTimerPause(bool _) => inputController.SetCurrentFrameInputData(selfPlayerIndex, new ToggleTimerPauseCheatInputData());
    public void ZeroCoins() => inputController.SetCurrentFrameInputData(selfPlayerIndex, new ResetCoinsCheatInputData());

    /// <summary>
    /// Source and target are the same point and the impact has no direction.
    /// </summary>
    public void ResolveEffectAtPoint(EffectRef effectRef, FVector2 point, int casterUnitId) =>
        inputController.SetCurrentFrameInputData(selfPlayerIndex, new CastEffectAtPointCheatInputData
        {
            casterUnitId = casterUnitId, effectRef = effectRef, sourcePos = point, targetPos = point, impactDirection = FVector2.zero,
        });
}
