/*
 * Plays a fixed script of economy commands twice, once through ServerTool and once directly on a
 * PlayRules object, and compares the two states as JSON after every step. Both sides start from
 * the state printed by a first run without a command, and both use the same time for each step.
 * The tool side keeps its state only in the data folder between runs, while the client side keeps
 * changing one GameState object in memory. A second test checks that malformed arguments are
 * refused and leave the printed state as it was.
 */
using System.Globalization;
using Brask.Reference;
using Brask.Rules.Analytics;
using Brask.Rules.Json;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Time;
using Brask.Tools.Server;
using Portable.Reference;
using Portable.Reference.Gameplay.Director;

namespace Brask.Tools.Tests.Server;

/// <summary>
/// Each economy command goes through the harness in its own run over one data folder, so every step reloads
/// the save; a client-side rule set runs the same commands on its own copy and must end with the same state.
/// </summary>
public sealed class ServerToolEconomyTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brask-server-economy-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// One command in both forms: the words given to the tool, and the equivalent call on the
    /// client's rules. The two must carry the same arguments, or the states drift apart.
    /// </summary>
    private sealed record Step(string[] words, Action<PlayRules, IReference> client);

    private static T R<T>(IReference reference, string id) where T : EntityRef => reference.Get<T>(new EntityRefId(id));

    /// <summary>
    /// The steps run in this order on one growing state, and each must change it, since the test
    /// rejects a step that leaves the state equal to the previous one. One command name starts with
    /// a capital letter, which the tool has to accept as well.
    /// </summary>
    private static readonly Step[] Script =
    {
        new(new[] { "changeNickname", "Economist" }, (c, _) => c.player.ChangeNickname("Economist")),
        new(new[] { "FinishGameplayTutorialStep", "id_tutorial_fight" }, (c, r) => c.tutorial.FinishGameplayStep(R<GameplayTutorialStepRef>(r, "id_tutorial_fight"))),
        new(new[] { "finishMetaTutorialStep", "id_tutorial_meta" }, (c, r) => c.tutorial.FinishMetaStep(R<TutorialMetaStepRef>(r, "id_tutorial_meta"))),
        new(new[] { "updateCompletedTutorialScenarios", "id_scenario_1" }, (c, r) => c.tutorial.UpdateCompletedTutorialScenarios(new[] { R<ScenarioRef>(r, "id_scenario_1") })),
        new(new[] { "exchange", "id_coins=25" }, (c, _) => c.exchange.Exchange(new Dictionary<EntityRefId, long> { [new("id_coins")] = 25 })),
        new(new[] { "collectAfkRewards", "false" }, (c, _) => c.afkRewards.Consume(false)),
        new(new[] { "finishDialog", "id_dialog_welcome" }, (c, r) => c.dialogs.Finish(R<DialogRef>(r, "id_dialog_welcome"))),
        new(new[] { "purchaseLives", "1" }, (c, _) => c.lives.PurchaseLives(1)),
        new(new[] { "incrementTalentsReminderCounter" }, (c, _) => c.talentsReminder.IncrementCounter()),
        new(new[] { "incrementEquipmentReminderCounter" }, (c, _) => c.equipmentReminder.Increment()),
        new(new[] { "setItemEquipMetaDialogState", "2" }, (c, _) => c.analyticsPlayerStateRules.SetItemEquipMetaDialogState(2)),
        new(new[] { "setMetaBannerState", "1" }, (c, _) => c.analyticsPlayerStateRules.SetMetaBannerState(1)),
    };

    /// <summary>
    /// Runs the tool inside the test process with a new ServerTool each time, so nothing but the
    /// data folder links one run to the next. The invariant culture keeps the time text independent
    /// of the machine's settings.
    /// </summary>
    private (int code, string output, string error) Run(DateTime at, params string[] words)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var args = new[] { "--data", _folder, "--now", at.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture), "--json" }.Concat(words).ToArray();
        var code = new ServerTool().Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Returns the text after "state: " on the one line that starts with it. The carriage return is
    /// trimmed first, since StringWriter ends lines in the platform's way and a leftover one would
    /// spoil the comparison of states.
    /// </summary>
    private static string StateOf(string output) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).Single(l => l.StartsWith("state: ", StringComparison.Ordinal))["state: ".Length..];

    [Fact]
    public void Every_economy_command_run_through_the_harness_matches_a_client_rule_set()
    {
        var json = RulesJson.CreateRoot();
        var at = new DateTime(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc);
        // A run without a command still prints a state, and that is the common starting point of
        // both sides.
        var first = Run(at);
        Assert.Equal(0, first.code);
        var clientState = json.Decode<GameState>(StateOf(first.output))!;
        var clientReference = StarterReference.Create();

        string last = StateOf(first.output);
        foreach (var step in Script)
        {
            // Minutes apart, so that counters regenerate between the commands.
            at = at.AddSeconds(397);
            // The tool runs first and the client repeats the step at the same time. With different
            // times the time fields of the two states could not match.
            var run = Run(at, step.words);
            Assert.True(run.code == 0, string.Join(" ", step.words) + ": " + run.error);

            // What the client does around each request: the session started now, and the request time advances.
            clientState.lastSessionStartTime = at;
            // New rules are built for each step over the same clientState, so the changes add up
            // from step to step.
            var client = new PlayRules(clientState, clientReference, new OfflineRequestTimeContext(at), new GameAnalyticsDummy(), new TimeOperations());
            client.gameState.lastRequestTime = at;
            // The client's time bookkeeping comes before the command itself, and its effect is
            // part of the state compared below.
            client.analyticsRules.UpdateTotalTimeInGame();
            step.client(client, clientReference);

            var state = StateOf(run.output);
            // Guards against a command that does nothing on both sides, which the equality check
            // alone would let pass.
            Assert.NotEqual(last, state);
            // The comparison is of exact text, so the order of properties and the number format
            // count as well as the values.
            Assert.Equal(json.Encode(clientState), state);
            last = state;
        }

        // Reloaded from the save once more, nothing of the commands is lost.
        var reloaded = Run(at, "state");
        var saved = json.Decode<GameState>(StateOf(reloaded.output))!;
        // The saved state is decoded and encoded again, so both sides of this comparison come from
        // the same encoder.
        Assert.Equal(json.Encode(clientState), json.Encode(saved));
        Assert.Equal("Economist", saved.player.nickName);
        Assert.Single(saved.dialogs.finished);
        // The script increments this counter once; a command applied twice would show 2.
        Assert.Equal(1, saved.talentsReminderCounter);
    }

    /// <summary>
    /// An empty argument in a row stands for leaving the argument out, not for passing an empty
    /// word.
    /// </summary>
    [Theory]
    [InlineData("purchaseLives", "many", "\"many\" is not a whole number")]
    [InlineData("finishDialog", "id_dialog_none", "The reference has no DialogRef \"id_dialog_none\"")]
    [InlineData("exchange", "id_coins", "\"id_coins\" is not ID=COUNT")]
    [InlineData("setMetaBannerState", "", "The command needs NUMBER")]
    public void Bad_command_arguments_are_usage_errors_and_change_nothing(string command, string argument, string message)
    {
        var at = new DateTime(2024, 3, 5, 10, 0, 0, DateTimeKind.Utc);
        // The first run settles the starting state. All three runs share one time, so the clock
        // cannot cause a difference between before and after.
        var before = StateOf(Run(at).output);
        var run = argument.Length == 0 ? Run(at, command) : Run(at, command, argument);
        // Exit code 2 marks a usage error.
        Assert.Equal(2, run.code);
        Assert.Contains(message, run.error);
        Assert.Equal(before, StateOf(Run(at).output));
    }
}
