using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Brask.Game.Tests.Meta;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.Window;

/// <summary>
/// Where a region run's first room puts its first bots, read off the game's log in a run resumed from the hub with a
/// real click: the bots of an entry or exit spawn stand in that zone, never in front of the player at the entry.
/// </summary>
public sealed class RegionRunSpawnWindowTests : IDisposable
{
    private const string Scenario = "scenario_p30";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-region-spawn-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static readonly Regex Vector = new(@"<(-?[\d.E+-]+), (-?[\d.E+-]+), (-?[\d.E+-]+)>");

    private static Vector3[] Vectors(string line) =>
        Vector.Matches(line).Select(m => new Vector3(Float(m.Groups[1].Value), Float(m.Groups[2].Value), Float(m.Groups[3].Value))).ToArray();

    private static float Float(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static bool Within(Vector3 p, Vector3 min, Vector3 max) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    [WindowFact]
    public void In_region_twos_first_room_the_entry_and_exit_bots_stand_in_their_zones_not_beside_the_player()
    {
        // A returning player past the first region, with a run left in the second region's first room.
        var data = Path.Combine(_dir, "data");
        ReturningPlayer.PlantProgress(data, 0, 0, 1);
        var store = PreferencesStore.InFolder(data);
        store.SetString("UnfinishedSave",
            "{\"part\":2,\"id\":\"offline_planted\",\"roomIndex\":0,\"regionRef\":\"region_2\",\"levelSeed\":4242,\"scenarioId\":\"" + Scenario + "\",\"health\":199,\"maxHealth\":199}");
        store.Save();
        var reference = Brask.Game.App.Root.EmbeddedReference.Load(Brask.Game.App.Root.EmbeddedReference.ReadBytes()!);
        var firstWave = reference.Get<Portable.Reference.Gameplay.Director.ScenarioRef>(new Brask.Reference.EntityRefId(Scenario)).waves![0].spawns!.Sum(s => s.count);

        using var game = RunningGame.Start("--data", data);
        game.WaitFor("GenericDialog (Clone)");
        game.ClickUntil(RunEndWindowTests.ResumeContinue, "Run start: Common, region region_2, run offline_planted");
        var (zonesAt, zonesLine) = game.WaitFor("Spawn zones: enter ");
        var zones = Vectors(zonesLine);
        var (enterMin, enterMax, exitMin, exitMax) = (zones[0], zones[1], zones[2], zones[3]);

        // Every bot of the first wave asked for; a bot that no point of its zone can take is not spawned at all.
        var asked = 0;
        var last = zonesAt;
        while (asked < firstWave)
        {
            var (at, match) = game.WaitForMatch(@"Spawn: ref = \S+, count = (\d+), type = \w+, waveId = 0", last + 1);
            asked += int.Parse(match.Groups[1].Value);
            last = at;
        }
        // A request's bots are logged right after it, in the same frame: any later request or wave start follows them.
        var (end, _) = game.WaitForMatch(@"-- Wave \S+ started|Spawn: ref = ", last + 1);

        var lines = game.Lines.Take(end).Skip(zonesAt).ToList();
        var placed = new List<string>();
        string? type = null;
        foreach (var line in lines)
        {
            if (Regex.Match(line, @"Spawn: ref = \S+, count = \d+, type = (\w+)") is { Success: true } request)
            {
                type = request.Groups[1].Value;
                continue;
            }
            if (!line.Contains("Bot spawned at ", StringComparison.Ordinal) || type is not ("Enter" or "Exit")) continue;
            var bot = Vectors(line)[0];
            var (min, max) = type == "Enter" ? (enterMin, enterMax) : (exitMin, exitMax);
            Assert.True(Within(bot, min, max), game.Report($"a bot of an {type} spawn stands at {bot}, outside its zone {min} to {max}"));
            placed.Add(line);
        }
        Assert.True(placed.Count > 0, game.Report("no bot of an entry or exit spawn was placed"));
    }
}
