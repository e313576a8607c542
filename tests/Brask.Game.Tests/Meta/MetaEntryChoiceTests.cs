/*
 * Runs a MetaEntry over hand-written fakes and checks which way it takes at start-up and what it
 * reports while doing so. The theory turns a row of Cases into a saved run, an optional
 * FirstLaunch and a scripted answer, awaits Run, then reads back the save, the recorded starts,
 * the progress texts and the outcome list. The fakes and callbacks write into plain fields and
 * lists of the test, so these are read after Run has ended. A separate fact covers an empty pool
 * preset path.
 */
using Brask.Game.Meta.Startup;
using Common;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Meta;

/// <summary>The meta entry's choice between the tutorial run, the saved run and the menu, over fakes.</summary>
public sealed class MetaEntryChoiceTests
{
    /// <summary>
    /// Keeps the run in a field and counts the clears, so a test can tell a save that was cleared
    /// from one that was empty all along.
    /// </summary>
    private sealed class MemorySave : IGameplaySave
    {
        public GameplayState? state;
        public int clears;
        public void Save(GameplayState s) => state = s;
        public GameplayState? Load() => state;
        public void Clear() { clears++; state = null; }
    }

    private sealed class Starter : IOfflineGameplayStarter
    {
        /// <summary>
        /// The part, the saved run and the map are enough to tell a resumed run from the tutorial
        /// map; the other arguments of Start are dropped.
        /// </summary>
        public readonly List<(GameplayState.Part part, GameplayState? saved, MapRef? map)> starts = new();
        public void Start(GameplayState.Part part, RegionRef region, GameplayState? saved, MapRef? map, string? weaponId, string? scenarioId) =>
            starts.Add((part, saved, map));

        public ReadOnlyReactiveProperty<bool> gameStarted { get; } = new ReactiveProperty<bool>(false);
    }

    private sealed class Texts(List<string> texts) : Observer<string>
    {
        protected override void OnNextCore(string value) => texts.Add(value);
        protected override void OnErrorResumeCore(Exception error) => throw error;
        protected override void OnCompletedCore(Result result) { }
    }

    public static TheoryData<string, GameplayState.Part?, bool?, string, string> Cases => new()
    {
        // first launch, saved run kind, the player's answer, the texts after "Load resources", the outcome
        { "no", null, null, "Showing Main Menu", "menu" },
        { "no", GameplayState.Part.Tutorial, null, "Resuming unfinished tutorial game", "resume" },
        { "no", GameplayState.Part.Common, true, "Resuming unfinished game", "resume" },
        { "no", GameplayState.Part.Common, false, "Showing Main Menu", "abandon, menu" },
        { "tutorial map", GameplayState.Part.Common, null, "Processing gameplay start", "tutorial" },
        { "no tutorial map", GameplayState.Part.AfterTutorialMissions, false, "Showing Main Menu", "abandon, menu" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task The_saved_run_is_cleared_before_the_choice_and_the_entry_takes_its_one_way(string firstLaunch, GameplayState.Part? savedPart,
        bool? answer, string text, string outcome)
    {
        var save = new MemorySave();
        // A null part means that nothing was saved; otherwise the same object is later compared by
        // identity with what the entry hands on.
        var saved = savedPart is { } part ? new GameplayState { id = "offline_saved", part = part } : null;
        save.state = saved;
        var starter = new Starter();
        var outcomes = new List<string>();
        var asked = 0;
        var presets = new List<string>();
        var tutorialMap = new MapRef();
        var entry = new MetaEntry(new MetaProcessFlags(), save, starter,
            () =>
            {
                asked++;
                // Asked with the run already gone from the save: a crash from here on cannot bring it back.
                Assert.Null(save.state);
                // In rows whose answer is null this throws, so a question that should not be asked
                // breaks the test here.
                return Task.FromResult(answer!.Value);
            },
            () => outcomes.Add("menu"), s => { Assert.Same(saved, s); outcomes.Add("abandon"); }, "pools/meta", presets.Add,
            () => Task.CompletedTask, _ => { },
            firstLaunch == "no" ? null : new FirstLaunch(() => true, () => { }, _ => { }, firstLaunch == "tutorial map" ? tutorialMap : null, null, null));
        var texts = new List<string>();

        await entry.Run(new Texts(texts));

        Assert.Equal(new[] { "Load resources", "Load pool preset at path pools/meta", text }, texts);
        Assert.Equal(new[] { "pools/meta" }, presets);
        Assert.Null(save.state);
        // The clear is expected even when nothing was saved: the first row has no run and still
        // counts 1.
        Assert.Equal(1, save.clears);
        Assert.Equal(answer is null ? 0 : 1, asked);
        // Puts the starts ahead of the callbacks' entries, told apart by their map. One start with
        // a map and no callback gives "tutorial"; a start followed by the menu would give "resume,
        // menu", which matches no row.
        foreach (var (start, i) in starter.starts.Select((s, i) => (s, i)))
            outcomes.Insert(i, start.map is not null ? "tutorial" : "resume");
        Assert.Equal(outcome, string.Join(", ", outcomes));
        // The save is already empty here, so the entry must have kept the loaded object and passed
        // that very one to the starter.
        if (outcome == "resume")
            Assert.Same(saved, Assert.Single(starter.starts).saved);
        if (outcome == "tutorial")
            Assert.Same(tutorialMap, Assert.Single(starter.starts).map);
    }

    [Fact]
    public async Task Without_a_pool_preset_path_nothing_is_loaded_or_reported()
    {
        var presets = new List<string>();
        var outcomes = new List<string>();
        // The empty string is the preset path, and the first launch argument is left out. No run
        // is saved either, so the menu is the one way left.
        var entry = new MetaEntry(new MetaProcessFlags(), new MemorySave(), new Starter(), () => Task.FromResult(false), () => outcomes.Add("menu"),
            _ => { }, "", presets.Add, () => Task.CompletedTask, _ => { });
        var texts = new List<string>();
        await entry.Run(new Texts(texts));
        Assert.Equal(new[] { "Load resources", "Showing Main Menu" }, texts);
        Assert.Empty(presets);
        Assert.Equal(new[] { "menu" }, outcomes);
    }
}
