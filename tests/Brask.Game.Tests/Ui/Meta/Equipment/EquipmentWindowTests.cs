using Brask.Game.Tests.Window;

namespace Brask.Game.Tests.Ui.Meta.Equipment;

/// <summary>The equipment screens opened from the landing hub after a normal start, by real clicks in the executable's window.</summary>
public sealed class EquipmentWindowTests : IDisposable
{
    // Window pixels (1280 by 720, from the top): the hub's equipment button, the equipment screen's first inventory card and its fusion button.
    private const string HubEquipment = "Click:347:560", FirstItem = "Click:640:423", Fusion = "Click:1106:243", Info = "Click:560:279";

    // The details dialog's unequip button.
    private const string Unequip = "Click:240:560";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-equipment-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A click at <paramref name="frame"/> frames after the menu first showed.</summary>
    private static string At(string click, int frame) => $"{click}@menu+{frame}";

    /// <summary>
    /// Opens the equipment screen from the hub, makes <paramref name="clicks"/> and quits <paramref name="frames"/>
    /// frames after the menu first showed.
    /// </summary>
    private (string Shot, string Output) Run(int frames, string[] clicks, bool cappedRifle = false)
    {
        var data = Path.Combine(_dir, "data");
        // A player past the menu tutorial's equipment step, for whom the hub's equipment button is open.
        Brask.Game.Tests.Meta.ReturningPlayer.PlantProgress(data, 0, 0, "tutorial_equip");
        // The unequipped rifle of the starting kit (the list's first card) at the level cap of its fusion level; the
        // upgrade the rules then refuse writes the save.
        if (cappedRifle)
            Brask.Game.Tests.Meta.ReturningPlayer.OnServer(data, (server, reference) =>
            {
                var (id, rifle) = server.gameState!.equipmentInstances.Single(e => e.Value.equipmentRefId.id == "item_weapon_rifle");
                rifle.upgradeLevel = reference.Get<Portable.Reference.EquipmentItemRef>(rifle.equipmentRefId).upgradeCaps![rifle.fusionLevel];
                server.UpLevel(id).GetAwaiter().GetResult();
            });
        var shot = Path.Combine(_dir, "shot.png");
        var (exit, output) = GameProcess.Run([.. GameProcess.FromMenu(frames, [At(HubEquipment, 310), .. clicks]), "--screenshot", shot, "--data", data]);
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("Main menu: Equipment", output);
        return (shot, output);
    }

    private static int Count(string shot, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> kind)
    {
        var (width, _, pixels) = GameProcess.ReadPng(shot);
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (kind(GameProcess.At(pixels, width, x, y))) n++;
        return n;
    }

    private static bool Green((byte R, byte G, byte B) p) => p.G > p.R + 60 && p.G > p.B + 60;
    private static bool Red((byte R, byte G, byte B) p) => p.R > p.G + 80 && p.R > p.B + 80;
    private static bool Blue((byte R, byte G, byte B) p) => p.B > p.R + 80 && p.B > p.G + 30;

    [WindowFact]
    public void The_hubs_equipment_button_opens_the_screen_with_its_slots_and_fusion_button()
    {
        var (shot, _) = Run(580, []);
        Assert.True(Count(shot, 1030, 225, 1180, 262, Green) > 3000, "no green fusion button at the top right");
        Assert.True(Count(shot, 1200, 20, 1250, 75, Red) > 1500, "no red close button");
        Assert.True(Count(shot, 80, 225, 260, 262, Blue) > 3000, "no blue sort selector at the left");
    }

    // The drawn slot pictures: a light blue-grey on the slot's dark tint.
    private static bool Picture((byte R, byte G, byte B) p) => p.B > 140 && p.B > p.R + 12 && p.B < 215;
    private static bool White((byte R, byte G, byte B) p) => p.R > 225 && p.G > 225 && p.B > 225;
    private static bool Gold((byte R, byte G, byte B) p) => p.R > 215 && p.G > 160 && p.B < 110;

    /// <summary>The screen's six slots, left to right, as window rectangles (x0, y0, x1, y1).</summary>
    private static (int X0, int Y0, int X1, int Y1) Slot(int index) => (247 + index * 133, 100, 367 + index * 133, 220);

    private static string SlotClick(int index) => $"Click:{307 + index * 133}:160";

    [WindowFact]
    public void The_screen_shows_its_top_bar_and_a_picture_in_each_empty_slot()
    {
        var (shot, _) = Run(580, []);
        // Top bar: the player's level at the left over its progress track, the soft currency's coin and count at the right.
        var levelText = Count(shot, 20, 12, 240, 50, White);
        Assert.True(levelText > 150, $"no level text at the top left ({levelText} white pixels)");
        var track = Count(shot, 30, 56, 225, 67, p => Math.Abs(p.R - 51) < 14 && Math.Abs(p.B - 71) < 14);
        Assert.True(track > 1200, $"no level progress track ({track} pixels)");
        var coin = Count(shot, 1000, 10, 1190, 75, Gold);
        Assert.True(coin > 1000, $"no coin and count at the top right ({coin} gold pixels)");
        // The player wears a weapon, a grenade and a vest: the helmet, gloves and boots slots are empty and show their pictures, no text.
        for (var i = 3; i < 6; i++)
        {
            var (x0, y0, x1, y1) = Slot(i);
            var picture = Count(shot, x0, y0, x1, y1, Picture);
            Assert.True(picture > 700, $"empty slot {i + 1} shows no picture ({picture} pixels)");
            Assert.True(Count(shot, x0, y0, x1, y1, White) < 20, $"empty slot {i + 1} shows text");
        }
        for (var i = 0; i < 3; i++)
        {
            var (x0, y0, x1, y1) = Slot(i);
            Assert.True(Count(shot, x0, y0, x1, y1, Picture) < 100, $"filled slot {i + 1} shows an empty slot's picture");
        }
    }

    [RunsLong]
    [WindowFact]
    public void Unequipping_the_worn_items_empties_their_slots_which_then_show_their_pictures()
    {
        var clicks = Enumerable.Range(0, 3).SelectMany(i => new[] { At(SlotClick(i), 580 + i * 160), At(Unequip, 660 + i * 160) }).ToArray();
        var (shot, _) = Run(1160, clicks);
        for (var i = 0; i < 6; i++)
        {
            var (x0, y0, x1, y1) = Slot(i);
            var picture = Count(shot, x0, y0, x1, y1, Picture);
            Assert.True(picture > 700, $"the empty slot {i + 1} shows no picture ({picture} pixels)");
            Assert.True(Count(shot, x0, y0, x1, y1, White) < 20, $"the empty slot {i + 1} shows text");
        }
    }

    [WindowFact]
    public void An_inventory_card_opens_its_details_with_equip_and_recycle()
    {
        var (shot, _) = Run(640, [At(FirstItem, 580)]);
        Assert.True(Count(shot, 160, 535, 320, 585, Green) > 3000, "no green equip button");
        Assert.True(Count(shot, 860, 535, 1020, 585, Red) > 3000, "no red recycle button");
    }

    [WindowFact]
    public void The_details_card_shows_the_items_icon_on_its_rarity_and_the_upgrade_button_its_price_below()
    {
        var (shot, _) = Run(640, [At(FirstItem, 580)]);
        // The card, left of the stats: its rarity's colour around the item's dark silhouette in the square frame.
        Assert.True(Count(shot, 217, 137, 397, 317, p => p.R + p.G + p.B > 240) > 15000, "no card in the details");
        Assert.True(Count(shot, 257, 157, 357, 257, p => p.R + p.G + p.B < 60) > 600, "no icon in the card's frame");
        // The next level's price: a coin and a count under the upgrade button.
        Assert.True(Count(shot, 330, 595, 620, 655, p => p.R + p.G + p.B > 360) > 300, "no price under the upgrade button");
    }

    // The details dialog's upgrade and max-upgrade buttons, and the line over them that names the block's state.
    private const string UpgradeMax = "Click:706:560";
    private static readonly (int X0, int Y0, int X1, int Y1) UpgradeButton = (380, 535, 565, 585), MaxButton = (632, 535, 780, 585), State = (400, 485, 880, 520);

    private static bool BrightBlue((byte R, byte G, byte B) p) => p.B > 200 && p.B > p.R + 120;
    private static bool Orange((byte R, byte G, byte B) p) => p.R > 220 && p.G is > 110 and < 170 && p.B < 120;

    private static int In(string shot, (int X0, int Y0, int X1, int Y1) r, Func<(byte R, byte G, byte B), bool> kind) => Count(shot, r.X0, r.Y0, r.X1, r.Y1, kind);

    [WindowFact]
    public void At_the_level_cap_the_details_dim_both_upgrade_buttons_and_name_the_max_level_over_them()
    {
        var (shot, _) = Run(660, [At(FirstItem, 580), At(UpgradeMax, 620)], cappedRifle: true);
        Assert.True(In(shot, UpgradeButton, BrightBlue) < 200, "the upgrade button is lit at the level cap");
        Assert.True(In(shot, MaxButton, BrightBlue) < 200, "the max-upgrade button is lit at the level cap");
        Assert.True(In(shot, UpgradeButton, p => p.B > 90 && p.B > p.R + 50) > 3000, "no dimmed upgrade button");
        var text = In(shot, State, White);
        Assert.True(text > 150, $"no max-level line over the buttons ({text} white pixels)");
        Assert.True(In(shot, State, Orange) < 20, "a click on the disabled max-upgrade button reported a failure");
    }

    [WindowFact]
    public void Max_upgrade_that_can_pay_for_nothing_stays_on_and_says_so_over_the_buttons()
    {
        // The starting rifle at its first upgrade; the player holds no parts for the next one.
        var (shot, _) = Run(680, [At(FirstItem, 580), At(UpgradeMax, 640)]);
        Assert.True(In(shot, MaxButton, BrightBlue) > 3000, "the max-upgrade button is off below the level cap");
        Assert.True(In(shot, UpgradeButton, BrightBlue) > 3000, "the upgrade button is off below the level cap");
        var failure = In(shot, State, Orange);
        Assert.True(failure > 150, $"no failure line over the buttons ({failure} orange pixels)");
    }

    [WindowFact]
    public void The_fusion_button_opens_the_fusion_dialog()
    {
        var (shot, _) = Run(640, [At(Fusion, 580)]);
        Assert.True(Count(shot, 680, 262, 800, 298, p => p.G > p.R + 20 && p.G > p.B + 10) > 2000, "no fuse button");
        Assert.True(Count(shot, 175, 262, 305, 298, Blue) > 2000, "no fuse-all button");
        Assert.True(Count(shot, 185, 120, 295, 225, p => Math.Abs(p.R - p.G) < 10 && p.R > 60 && p.R < 120) > 3000, "no empty target slot");
    }

    [WindowFact]
    public void The_fusion_instructions_show_every_step_down_to_the_final_one_inside_the_window()
    {
        var (shot, output) = Run(760, [At(Fusion, 580), At(Info, 680)]);
        Assert.Contains("EquipmentFusionInstructionsDialog", output);
        // The last step's card is the epic one, in its purple: whole, and above the window's lower edge.
        static bool Purple((byte R, byte G, byte B) p) => p.B > 200 && p.R > 140 && p.G < 120;
        var shown = Count(shot, 300, 80, 450, 600, Purple);
        Assert.True(shown > 10000, $"the final step's card shows {shown} purple pixels");
        Assert.True(Count(shot, 300, 600, 450, 720, Purple) == 0, "a step runs past the window's lower edge");
    }
}
