/*
 * Runs the sandbox fixture through LockstepRun and checks what comes out: the final world, the
 * posted match result, the state hashes and the saved bytes. A test builds a fixture, may parse a
 * script of EVENT@FRAME entries against it, and runs a number of frames; the second argument of
 * Run sets how often a hash is recorded. StateCodec then saves, loads or hashes the state, and
 * refused input must raise an exception that names what was wrong. Tests that change records do so
 * on a fixture of their own, before the run starts.
 */
using Brask.Simulation.Fixtures;

namespace Brask.Simulation.Tests;

public class SandboxTests
{
    /// <summary>
    /// The script is parsed against one fixture and played on another, so the two must hold the
    /// same records for a parsed event to fit the run.
    /// </summary>
    private static LockstepRun Run(string script = "") => new(SandboxFixture.Create(), LockstepRun.ParseScript(script, SandboxFixture.Create()));

    [Fact]
    public void The_sandbox_plays_every_family_the_resolution_reaches()
    {
        var fixture = SandboxFixture.Create();
        // At 25 ms a frame, 1000 frames are 25 s, which is past the target's death at 20 s, so
        // just the player's unit is left.
        var result = new LockstepRun(fixture, []).Run(1000, 0);
        var state = result.FinalState;
        var player = state.players[0];
        Assert.Single(state.units);
        Assert.Equal(player.unitId, state.units.Keys.Single());
        // Start coins (7 at level 1) and the target's death reward (50) came in; the ticks add bonuses.
        Assert.InRange(player.coins, 20 + 7 + 50, 20 + 7 + 50 + 10 * 20);
        // The balance equals its recorded peak only if nothing lowered the coins after the last
        // gain.
        Assert.Equal(player.coins, player.statistics.maxCoinsCollected);
        var unit = state.units[player.unitId];
        Assert.Equal(UnitBehaviourFlags.GoodMood, unit.behaviour);
        Assert.Contains(state.effects.Values, e => e is PersistentOnTargetEffect { isFinished: false });
        Assert.Contains(state.effects.Values, e => e is ImmunityEffect);
        Assert.DoesNotContain(state.effects.Values, e => e.baseEffectRef.id.id == "sandbox_poison" && !e.isFinished);
    }

    [Fact]
    public void The_target_dies_at_20_s_and_its_watch_pays_the_reward_in_the_same_step()
    {
        var fixture = SandboxFixture.Create();
        // Frames 790 and 810 are 19.75 s and 20.25 s, so the pair brackets the death. The coins
        // gained between them must be the reward of 50 plus at most 10 from ticks.
        var before = new LockstepRun(fixture, []).Run(790, 0).FinalState;
        var after = new LockstepRun(SandboxFixture.Create(), []).Run(810, 0).FinalState;
        Assert.Equal(2, before.units.Count);
        Assert.InRange(after.players[0].coins - before.players[0].coins, 50, 60);
        Assert.Single(after.units);
    }

    [Fact]
    public void The_scripted_abandon_finishes_the_match_with_its_result_posted()
    {
        var result = Run("abandon@3000").Run(4000, 100);
        Assert.Equal(WorldPhase.Finished, result.FinalState.phase);
        Assert.Equal([2], result.FinalState.gameplayResults.results);
        var posted = Assert.Single(result.Posted);
        Assert.True(posted.abandoned);
        Assert.Equal(100, posted.rewardsReceived![new EntityRefId("currency_coins")]);
        // 4000 frames hold 40 intervals of 100, and one more hash covers the remaining end point,
        // which makes 41.
        Assert.Equal(41, result.Hashes.Count);
    }

    // Pinned: a change of this hash is a change of the simulation's results or of the state format.
    private const string PinnedFinalHash = "a588510bc059e87c69d040fbd101a44752691f21fe95a70fbd97f9e9d207cbfe";

    [Fact]
    public void The_final_hash_of_the_abandon_script_is_pinned_and_a_resumed_run_reaches_it()
    {
        var straight = Run("abandon@3000").Run(4000, 100);
        // The snapshot at frame 2000 comes before the abandon at 3000, so the resumed half must
        // still play the scripted event, and must post the result once rather than twice.
        var resumed = Run("abandon@3000").Run(4000, 100, snapshotAt: 2000, resume: true);
        Assert.Equal(PinnedFinalHash, straight.FinalHash);
        Assert.Equal(straight.Hashes, resumed.Hashes);
        Assert.Equal(straight.FinalHash, resumed.FinalHash);
        Assert.Single(resumed.Posted);
    }

    [Fact]
    public void A_state_read_back_writes_the_same_bytes()
    {
        var fixture = SandboxFixture.Create();
        // The snapshot is taken five frames before the run ends, so reading frame 805 back shows
        // that the bytes hold that moment and not the final state.
        var result = new LockstepRun(fixture, []).Run(810, 0, snapshotAt: 805);
        var loaded = StateCodec.Load(result.Snapshot!, fixture.Reference, "snapshot");
        Assert.Equal(result.Snapshot, StateCodec.Save(loaded));
        Assert.Equal(805, LockstepRun.FrameOf(loaded));
    }

    /// <summary>
    /// The cases fail one check later each time: the first lacks the tag, the second has the tag
    /// but an unsupported version, and the third passes both and then runs out of bytes.
    /// </summary>
    public static TheoryData<string, byte[]> BadStates => new()
    {
        { "does not start with \"BRLS\"", "hello"u8.ToArray() },
        { "version 9", [(byte)'B', (byte)'R', (byte)'L', (byte)'S', 9, 0, 0, 0] },
        { "ends early", [(byte)'B', (byte)'R', (byte)'L', (byte)'S', 1, 0, 0, 0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(BadStates))]
    public void A_file_that_is_not_a_state_is_refused_naming_it(string why, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => StateCodec.Load(bytes, SandboxFixture.Create().Reference, "/tmp/x.state"));
        Assert.StartsWith("/tmp/x.state ", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void A_state_naming_a_record_the_data_lacks_is_refused()
    {
        var fixture = SandboxFixture.Create();
        var bytes = new LockstepRun(fixture, []).Run(2, 0, snapshotAt: 1).Snapshot!;
        // This set is the fixture's own minus one record, so the missing player unit record is the
        // only reason for the load to fail.
        var other = new RecordSet("other", fixture.Reference.GetAll<EntityRef>().Where(r => r.id.id != "sandbox_unit_player"));
        var e = Assert.Throws<InvalidDataException>(() => StateCodec.Load(bytes, other, "saved.state"));
        Assert.Contains("\"sandbox_unit_player\"", e.Message);
    }

    /// <summary>
    /// Ten frames reach the start coins but not the reward, which is paid at 20 s. The same broken
    /// formula therefore throws in one case and goes unnoticed in the other.
    /// </summary>
    [Theory]
    [InlineData("sandbox_coins_reward", false)]
    [InlineData("sandbox_coins_start", true)]
    public void A_record_formula_that_does_not_parse_fails_only_when_a_step_evaluates_it(string record, bool fails)
    {
        var fixture = SandboxFixture.Create();
        fixture.Reference.Get<AddCoinsEffectRef>(new EntityRefId(record)).amount = "10 +* level";
        var run = () => new LockstepRun(fixture, []).Run(10, 1);
        if (fails) Assert.Throws<Brask.Reference.Battle.ExpressionException>(run);
        else run();
    }

    [Fact]
    public void The_match_start_reads_the_clock_once_and_hands_back_the_state_it_stepped()
    {
        var fixture = SandboxFixture.Create();
        var simulation = new FullSimulationFactory().Create(fixture.Parameters, new LevelData(), fixture.Reference, fixture.Options());
        var reads = 0;
        // The clock would answer 4000 and then 5000, so a second read would show in the counter
        // and could show in the creation time.
        var state = MatchStart.CreateInitialWorld(simulation, () => 4000 + 1000 * reads++);
        Assert.Equal(1, reads);
        Assert.Equal(4000, state.timestampCreatedMS);
        Assert.True(state.presetComplete);
        Assert.Equal(state.players[0].unitId, Assert.Single(state.units.Keys));
    }

    /// <summary>
    /// Frame 0 is refused with the same message as a missing frame, so the first frame a script can
    /// name is above 0.
    /// </summary>
    [Theory]
    [InlineData("abandon", "is not EVENT@FRAME")]
    [InlineData("abandon@0", "is not EVENT@FRAME")]
    [InlineData("dance@5", "names the event \"dance\"")]
    [InlineData("cast:nosuch@5", "names the effect record \"nosuch\"")]
    [InlineData("abandon#3@5", "names a player")]
    public void A_bad_script_entry_is_refused_naming_it(string script, string why)
    {
        var e = Assert.Throws<FormatException>(() => LockstepRun.ParseScript(script, SandboxFixture.Create()));
        Assert.Contains($"\"{script}\"", e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void The_state_hash_covers_what_peers_must_agree_on()
    {
        var fixture = SandboxFixture.Create();
        var state = new LockstepRun(fixture, []).Run(10, 0).FinalState;
        var hash = StateCodec.Hash(state);
        var unit = state.units.Values.First();
        unit.position = new FVector2(unit.position.x + Fix64.Epsilon, unit.position.y);
        Assert.NotEqual(hash, StateCodec.Hash(state));
        // Taking the same epsilon off restores the exact position, and the hash must return with
        // it: it depends on the values in the state, not on how they came about.
        unit.position = new FVector2(unit.position.x - Fix64.Epsilon, unit.position.y);
        Assert.Equal(hash, StateCodec.Hash(state));
        // The units' effect lists are derived and not hashed; the world's effects are.
        unit.effects.Clear();
        Assert.Equal(hash, StateCodec.Hash(state));
    }
}
