using Brask.Demk.Meta.Protocol;
using Brask.Game.Tests.Meta;
using Brask.Game.Ui.Meta.TutorialSequences;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.Window;

/// <summary>
/// The menu's equipment tutorials in the window: a planted save where a tutorial starts, followed with real clicks on
/// the highlighted elements, each highlight checked to frame the element clicked next, and the save checked afterwards.
/// </summary>
public sealed class EquipmentTutorialWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-equipment-tutorial-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // In the 1280 by 720 window: a tap on the fanfare, the hub's equipment button, the first card of the unequipped list,
    // the third slot (the armour's), and the details dialog's equip and maximum-upgrade buttons.
    private static readonly (int X, int Y) Fanfare = (640, 650), HubEquipment = (347, 524), FirstCard = (578, 423), ArmorSlot = (573, 160),
        Equip = (240, 560), MaxUpgrade = (707, 560);

    [RunsLong]
    [WindowFact]
    public void The_equip_tutorial_frames_each_next_click_and_equipping_the_better_item_finishes_it()
    {
        var data = Path.Combine(_dir, "data");
        // One won run brought a rare rifle, better than the worn pistol; no upgrade parts, so its details offer equipping.
        Action<string> plant = d => Plant(d, 1, new() { [Inventory("item_weapon_rifle", "rarity_rare")] = 1 });
        plant(data);
        var save = Directory.GetFiles(data, "offlineGameState_v10_*").Single();
        const string rareRifle = "item_weapon_rifle\",\"upgradeLevel\":0,\"fusionLevel\":1";
        InstanceOf(File.ReadAllText(save), rareRifle);
        Assert.Contains("\"slot_weapon\":1,", File.ReadAllText(save));

        var (shot, output) = Follow(data, "equip", [], 300);
        Assert.Contains("Main menu shown", output);
        Assert.True(CountNear(shot, (640, 160), 200, 40, p => p.R > 220 && p.G > 220 && p.B > 220) > 1500, "the fanfare's title over the hub\n" + output);
        Assert.Null(Highlight(shot));

        (string What, (int X, int Y) At)[] path = [("the fanfare", Fanfare), ("the hub's equipment button", HubEquipment),
            ("the better item's card", FirstCard), ("the details dialog's equip button", Equip)];
        // The fanfare's own run is the one above.
        (shot, output) = FollowFramed(data, "equip", path, 260, 1, plant, () => File.ReadAllText(save).Contains("\"finishedTutorials\":[\"tutorial_equip\"]"));
        var after = File.ReadAllText(save);
        Assert.Null(Highlight(shot));
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(after, $"\"slot_weapon\":{InstanceOf(after, rareRifle)}[,}}]"),
            $"the rare rifle is not worn\n{after}\n{output}");
        Assert.Contains("\"finishedTutorials\":[\"tutorial_equip\"]", after);

        // A restart keeps both: the hub without fanfare or highlight.
        (shot, output) = Follow(data, "equip", [], 300);
        Assert.Contains("Main menu shown", output);
        Assert.Null(Highlight(shot));
        Assert.True(CountNear(shot, (640, 160), 200, 40, p => p.R > 220 && p.G > 220 && p.B > 220) < 200, "no fanfare after the tutorial is done\n" + output);
        Assert.Contains("\"finishedTutorials\":[\"tutorial_equip\"]", File.ReadAllText(save));
    }

    [RunsLong]
    [WindowFact]
    public void The_upgrade_tutorial_frames_the_worn_vests_slot_and_the_maximum_upgrade_finishes_it()
    {
        var data = Path.Combine(_dir, "data");
        // Two won runs, the first bringing the parts a first upgrade needs; the tutorials that come first are done.
        Action<string> plant = d => Plant(d, 2, new() { ["currency_parts"] = 10 }, "tutorial_equip", "tutorial_region_chests");
        plant(data);
        var save = Directory.GetFiles(data, "offlineGameState_v10_*").Single();
        // The slots in the rules' order: the armour's comes first, and the vest in it can be levelled up.
        const string vestAtLevel1 = "3:{\"equipmentRefId\":\"item_armor_vest\",\"upgradeLevel\":1,";
        Assert.Contains(vestAtLevel1, File.ReadAllText(save));
        Assert.DoesNotContain("\"tutorial_upgrade\"", File.ReadAllText(save));

        (string What, (int X, int Y) At)[] path = [("the hub's equipment button", HubEquipment), ("the worn vest's slot", ArmorSlot),
            ("the details dialog's maximum-upgrade button", MaxUpgrade)];
        var (shot, _) = FollowFramed(data, "upgrade", path, 300, 0, plant, () => File.ReadAllText(save).Contains("\"tutorial_upgrade\""));
        Assert.Null(Highlight(shot));
        var after = File.ReadAllText(save);
        Assert.DoesNotContain(vestAtLevel1, after);
        Assert.Contains("3:{\"equipmentRefId\":\"item_armor_vest\",\"upgradeLevel\":", after);
        Assert.Contains("\"tutorial_upgrade\"", after);
    }

    // The equipment screen's fusion button; in the fusion dialog the candidates' first row (one centre per card, the
    // list sorted by rarity: pistol, the three rifles, vest, grenade) and the fuse button.
    private static readonly (int X, int Y) FusionButton = (1106, 243), Fuse = (740, 280);
    private static (int X, int Y) Candidate(int index) => (330 + 124 * index, 403);

    [RunsLong]
    [WindowFact]
    public void The_fusion_tutorial_frames_the_target_each_component_and_the_fuse_button_and_the_fusion_finishes_it()
    {
        var data = Path.Combine(_dir, "data");
        // Four won runs, the first bringing two more common rifles: with the worn pistol they make the fusion the model
        // suggests; every tutorial that comes first is done.
        Action<string> plant = d => Plant(d, 4, new() { [Inventory("item_weapon_rifle", "rarity_common")] = 2 }, "tutorial_equip", "tutorial_region_chests",
            "tutorial_upgrade", "tutorial_talents");
        plant(data);
        var save = Directory.GetFiles(data, "offlineGameState_v10_*").Single();
        Assert.Contains("1:{\"equipmentRefId\":\"item_weapon_pistol\",\"upgradeLevel\":1,\"fusionLevel\":0}", File.ReadAllText(save));
        Assert.Equal(3, Rifles(File.ReadAllText(save)));
        Assert.DoesNotContain("\"tutorial_fusion\"", File.ReadAllText(save));

        (string What, (int X, int Y) At)[] path = [("the hub's equipment button", HubEquipment), ("the equipment screen's fusion button", FusionButton),
            ("the suggested target, the pistol", Candidate(0)), ("the first suggested component", Candidate(2)),
            ("the second suggested component", Candidate(3)), ("the fuse button", Fuse)];
        var (shot, _) = FollowFramed(data, "fusion", path, 300, 0, plant, () => File.ReadAllText(save).Contains("\"tutorial_fusion\""));
        Assert.Null(Highlight(shot));
        var after = File.ReadAllText(save);
        Assert.Contains("1:{\"equipmentRefId\":\"item_weapon_pistol\",\"upgradeLevel\":1,\"fusionLevel\":1}", after);
        Assert.Contains("\"tutorial_fusion\"", after);
        // The two suggested components went into the fusion; the level 2 rifle stays.
        Assert.Equal(1, Rifles(after));
    }

    /// <summary>The record id that gives one item of the rarity.</summary>
    private static string Inventory(string item, string rarity) =>
        Portable.Reference.EquipmentInventoryRef.AssembleEquipmentInventoryRefId(new Brask.Reference.EntityRefId(item), new Brask.Reference.EntityRefId(rarity), 0).id!;

    private static int Rifles(string save) => System.Text.RegularExpressions.Regex.Count(save, "\"equipmentRefId\":\"item_weapon_rifle\"");

    /// <summary>
    /// Runs the game once per click of <paramref name="path"/>, replaying the clicks before it, and checks that the
    /// highlight on screen frames the click to come, from the click after the first <paramref name="skip"/> on; the
    /// last run makes every click. Returns that run's screenshot and output. Each run starts from a save planted anew just before
    /// it: the idle rewards of a save left a while would open their dialog over the hub.
    /// </summary>
    /// <remarks>
    /// The clicks are counted in frames while the screens answer on their own time, so on a heavily loaded machine a
    /// click can come before its dialog is up: the last run is played again, up to twice, until <paramref name="finished"/>.
    /// </remarks>
    private (string Shot, string Output) FollowFramed(string data, string name, (string What, (int X, int Y) At)[] path, int first, int skip, Action<string> plant,
        Func<bool> finished)
    {
        var clicks = path.Select((p, i) => GameProcess.ClickFromMenu(p.At, first + 40 * i)).ToArray();
        for (var done = skip; done < path.Length; done++)
        {
            var (shot, output) = Follow(data, name, clicks.Take(done).ToArray(), first + 40 * done, plant);
            AssertFramed(shot, path[done].At, path[done].What, output);
        }
        // Longer after the last click: the command it sends reaches the save file on its own time.
        var last = Follow(data, name, clicks, first + 40 * path.Length + 300, plant);
        for (var again = 0; again < 2 && !finished(); again++) last = Follow(data, name, clicks, first + 40 * path.Length + 300, plant);
        Assert.True(finished(), "the last click did not finish the tutorial\n" + last.Output);
        return last;
    }

    private (string Shot, string Output) Follow(string data, string name, string[] clicks, int frames, Action<string>? plant = null)
    {
        if (plant is not null)
        {
            Directory.Delete(data, recursive: true);
            plant(data);
        }
        var shot = Path.Combine(_dir, $"{name}{clicks.Length}.png");
        var (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(frames, clicks), "--screenshot", shot, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        return (shot, output);
    }

    private static void AssertFramed(string shot, (int X, int Y) click, string what, string output)
    {
        var box = Highlight(shot);
        Assert.True(box is not null, $"no highlight on screen; expected one around {what}\n{output}");
        var (left, top, right, bottom) = box.Value;
        Assert.True(left < click.X && click.X < right && top < click.Y && click.Y < bottom,
            $"the highlight ({left},{top})-({right},{bottom}) does not enclose the click on {what} at {click}\n{output}");
        // One element's frame, closed on all four sides, not a wash of the highlight's colour over the screen.
        Assert.True(right - left < 400 && bottom - top < 160, $"the highlight ({left},{top})-({right},{bottom}) is larger than {what}");
        foreach (var (x, y, side) in new[] { (click.X, top + 3, "top"), (click.X, bottom - 3, "bottom"), (left + 3, click.Y, "left"), (right - 3, click.Y, "right") })
            Assert.True(CountNear(shot, (x, y), 3, 3, IsFrame) > 10, $"the highlight around {what} has no {side} side at ({x},{y})");
    }

    private static bool IsFrame((byte R, byte G, byte B) p)
    {
        var c = TutorialHighlightFrame.FrameColor;
        return GameProcess.Distance(p, ((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255))) < 40;
    }

    /// <summary>The bounds of the highlight frame's colour on screen, or null when none shows.</summary>
    private static (int Left, int Top, int Right, int Bottom)? Highlight(string shot)
    {
        var (width, height, pixels) = GameProcess.ReadPng(shot);
        int left = width, top = height, right = -1, bottom = -1, count = 0;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                if (!IsFrame(GameProcess.At(pixels, width, x, y))) continue;
                count++;
                (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
            }
        return count < 200 ? null : (left, top, right, bottom);
    }

    private static int CountNear(string shot, (int X, int Y) at, int dx, int dy, Func<(byte R, byte G, byte B), bool> kind)
    {
        var (width, height, pixels) = GameProcess.ReadPng(shot);
        var n = 0;
        for (var y = Math.Max(0, at.Y - dy); y < Math.Min(height, at.Y + dy + 1); y++)
            for (var x = Math.Max(0, at.X - dx); x < Math.Min(width, at.X + dx + 1); x++)
                if (kind(GameProcess.At(pixels, width, x, y))) n++;
        return n;
    }

    /// <summary>The instance id in the save of the one item whose record starts with <paramref name="record"/>.</summary>
    /// <remarks>Ids of dropped items are folded from the clock and can be negative.</remarks>
    private static long InstanceOf(string save, string record)
    {
        var found = System.Text.RegularExpressions.Regex.Matches(save, "(-?\\d+):\\{\"equipmentRefId\":\"" + System.Text.RegularExpressions.Regex.Escape(record));
        Assert.Single(found);
        return long.Parse(found[0].Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A returning player after <paramref name="wins"/> won runs, the first bringing <paramref name="rewards"/> (items or
    /// currencies by record id), with the given meta tutorial steps finished: written by the on-device server as the game would.
    /// </summary>
    internal static void Plant(string data, int wins, Dictionary<string, long> rewards, params string[] finishedMetaSteps)
    {
        Directory.CreateDirectory(data);
        var store = PreferencesStore.InFolder(data);
        ReturningPlayer.Plant(store);
        var preferences = new Brask.Game.Meta.Transport.PreferencesLocalStorage(store);
        var reference = Brask.Game.App.Root.EmbeddedReference.Load(Brask.Game.App.Root.EmbeddedReference.ReadBytes()!);
        var deviceClock = Brask.Rules.Time.SystemDeviceClock.Instance;
        var clock = new Brask.Rules.Time.TrustDeviceTimeContext(new Brask.Rules.Time.TimeOperations(deviceClock), deviceClock, new Brask.Rules.Time.EveryReadingNewFrame());
        var server = OfflineServerSetup.Create(new Brask.Game.Meta.Transport.EngineDataFolder(data), preferences, _ => Task.FromResult<Brask.Reference.IReference>(reference),
            new Brask.Rules.Time.TimeContextWrapper(clock), new OfflineServerOptions(preferences, Brask.Game.App.Root.MetaRootRows.ApplicationVersion));
        server.Authenticate().GetAwaiter().GetResult();
        server.ABTestingResolve().GetAwaiter().GetResult();
        server.StartSession().GetAwaiter().GetResult();
        foreach (var step in finishedMetaSteps)
            server.FinishMetaTutorialStep(reference.Get<Portable.Reference.TutorialMetaStepRef>(new Brask.Reference.EntityRefId(step))).GetAwaiter().GetResult();
        for (var match = 0; match < wins; match++)
            server.ApplyEndGameResults(new Brask.Rules.Match.MatchContext(), new Brask.Rules.Match.GameResultForPlayerPayload
            {
                isWin = true,
                playedMission = Brask.Game.Meta.Startup.MetaRegistrator.FirstRegion(reference)!.id,
                rewardsReceived = match == 0 ? rewards.ToDictionary(r => new Brask.Reference.EntityRefId(r.Key), r => r.Value) : new(),
                dropCounters = new(),
            }).GetAwaiter().GetResult();
        ReturningPlayer.HoldIdleRewards(server.gameState!, reference, new Brask.Game.Meta.Transport.EngineDataFolder(data), preferences);
        store.Save();
        server.Dispose();
        ReturningPlayer.EndChallenge(data);
    }
}
