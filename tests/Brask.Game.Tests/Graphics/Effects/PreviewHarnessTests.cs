/*
 * Runs the preview harness components for the mission result, stage cleared and death dissolve
 * effects inside a stepped battle world. Each harness is configured on an inactive object,
 * activated, and then driven through a replaceable press check while the world advances. Failures
 * inside engine callbacks arrive through the static engine log, which the tests watch for
 * diagnosis or as the expected result. The sample result data is checked on its own, without
 * stepping.
 */
using Brask.Game.App.Root;
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Game.Graphics.Effects;
using Brask.Game.Tests.Battle;
using Brask.Reference;
using Platform.Engine;

namespace Brask.Game.Tests.Graphics.Effects;

[Collection(EngineCollection.Name)]
public sealed class PreviewHarnessTests : IDisposable
{
    private readonly BattleWorld _world = new();
    /// <summary>
    /// Errors logged during a test, printed when the first result screen fails to appear so that
    /// the cause is visible.
    /// </summary>
    private readonly List<string> _errors = new();

    public PreviewHarnessTests() => EngineLog.Logged += OnLog;

    private void OnLog(LogEntry e)
    {
        if (e.Level >= LogLevel.Error) _errors.Add(e.Message);
    }

    public void Dispose()
    {
        // The log event is static, so a handler left attached would keep this instance alive and
        // go on receiving entries from later tests.
        EngineLog.Logged -= OnLog;
        _world.Dispose();
    }

    private static RuntimeGameProperties Properties() => new() { referenceXml = EmbeddedReference.ReadBytes() };

    [Fact]
    public void The_sample_data_fixes_103_experience_and_keys_rewards_by_name_refusing_a_repeated_one()
    {
        var rewards = new List<MissionResultScreenTest.Reward> { new() { Name = "sc", Value = 5 }, new() { Name = "hc", Value = 2 } };
        var data = new MissionResultScreenTest.MissionResultDataTest(true, false, 2, 3, 4, 0.25f, 5, 0.5f, rewards);
        Assert.Equal(103, data.xpReceived);
        Assert.Equal(5, data.Rewards[new EntityRefId("sc")]);
        Assert.Equal((true, 2, 3, 4, 0.25f, 5, 0.5f), (data.Win, data.Region, data.Stage, data.OldLevel, data.OldFraction, data.NewLevel, data.NewFraction));
        // The second "sc" makes two rewards share one key, so building the same data again must
        // throw instead of overwriting the value 5.
        rewards.Add(new MissionResultScreenTest.Reward { Name = "sc", Value = 1 });
        Assert.Throws<ArgumentException>(() => new MissionResultScreenTest.MissionResultDataTest(true, false, 2, 3, 4, 0.25f, 5, 0.5f, rewards));
    }

    [Fact]
    public void The_mission_result_harness_ignores_presses_while_a_screen_is_open_or_coming()
    {
        var pressed = false;
        var harnessObject = new SceneObject("Harness");
        // The object stays inactive until its fields are filled in, so the harness starts up with
        // its settings and delay already present.
        harnessObject.SetActive(false);
        var harness = harnessObject.AddComponent<MissionResultScreenTest>();
        harness.runtimeGameProperties = Properties();
        harness._delayBeforeShow = 0.5f;
        harness._region = 1;
        // The lambda captures the variable, not its value, so changing pressed later acts like
        // holding or releasing the button.
        harness.pressed = () => pressed;
        harnessObject.SetActive(true);
        _world.Step();
        Assert.Null(harness.Screen);

        pressed = true;
        _world.Step();
        var first = harness.Screen!;
        Assert.True(first is not null, string.Join("\n", _errors));
        // The button is still held during these steps, yet the same screen must remain.
        _world.Step(3);
        Assert.Same(first, harness.Screen);

        first.Close();
        _world.Step();
        // Because the button is still down, closing the screen leads straight to another request.
        // Showing is then true while Screen is null, until the half-second delay has passed.
        Assert.True(harness.Showing);
        _world.Step(3);
        Assert.True(first.IsDestroyed);
        Assert.Null(harness.Screen);
        // The limit of 60 steps makes a harness that never finishes fail the next assertion
        // instead of hanging the test.
        for (var i = 0; i < 60 && harness.Showing; i++) _world.Step();
        Assert.False(harness.Showing);
        Assert.NotNull(harness.Screen);
        Assert.NotSame(first, harness.Screen);
    }

    [Fact]
    public void The_stage_cleared_harness_replaces_its_banner_on_each_press()
    {
        var pressed = false;
        var obj = new SceneObject("Harness");
        obj.SetActive(false);
        var harness = obj.AddComponent<StageClearedTest>();
        harness.runtimeGameProperties = Properties();
        harness.pressed = () => pressed;
        obj.SetActive(true);
        _world.Step();
        Assert.Empty(SceneObject.FindAll<StageCleared>());
        pressed = true;
        // Three steps with the button held count as repeated presses, and still only one banner is
        // left.
        _world.Step(3);
        Assert.Single(SceneObject.FindAll<StageCleared>());
        pressed = false;
        // A direct call adds a banner without removing the earlier one, hence two below.
        harness.ShowStageCleared();
        _world.Step();
        Assert.Equal(2, SceneObject.FindAll<StageCleared>().Length);
    }

    [Fact]
    public void The_dissolve_harness_alternates_dissolve_and_restore_starting_with_a_dissolve()
    {
        var pressed = false;
        var mobs = new SceneObject("Mobs");
        new SceneObject("Bot A").Transform.SetParent(mobs.Transform, false);
        new SceneObject("Bot B").Transform.SetParent(mobs.Transform, false);
        var obj = new SceneObject("Harness");
        obj.SetActive(false);
        var harness = obj.AddComponent<DeathDissolveTest>();
        harness._runtimeGameProperties = Properties();
        harness._mobs = mobs.Transform;
        harness.pressed = () => pressed;
        obj.SetActive(true);
        _world.Step();
        Assert.Equal(2, harness.Effects.Count);
        // Neither value is set by the test, so these are the component's defaults.
        Assert.Equal((1f, 2f), (harness._dissolveDelay, harness._dissolveDuration));
        pressed = true;
        // The button stays down, so each step counts as a press: the first dissolves and the
        // second restores.
        _world.Step();
        Assert.True(harness.Dissolved);
        _world.Step();
        Assert.False(harness.Dissolved);
    }

    [Theory]
    [InlineData("no settings", typeof(NullReferenceException))]
    [InlineData("settings without reference data", typeof(ArgumentNullException))]
    public void A_harness_reads_its_settings_as_given_and_fails_at_start_without_them(string given, Type failure)
    {
        var log = new List<LogEntry>();
        EngineLog.Logged += log.Add;
        try
        {
            var obj = new SceneObject("Harness");
            obj.SetActive(false);
            var harness = obj.AddComponent<StageClearedTest>();
            // Null settings fail on the first member access, while an empty settings object gets
            // further and fails on its missing reference XML.
            harness.runtimeGameProperties = given == "no settings" ? null : new RuntimeGameProperties();
            harness.pressed = () => false;
            obj.SetActive(true);
            _world.Step();
            // The engine logs the startup exception instead of letting it out of Step. Matching
            // the context to this harness keeps errors from other objects from satisfying the
            // check.
            Assert.Contains(log, e => e.Exception?.GetType() == failure && ReferenceEquals(e.Context, harness));
        }
        finally
        {
            EngineLog.Logged -= log.Add;
        }
    }
}
