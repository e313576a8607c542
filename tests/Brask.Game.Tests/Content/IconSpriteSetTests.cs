/*
 * Checks that the game's records can be shown with an English name and a drawn icon, and that the
 * icon drawing and PNG reading agree. The first test loads the embedded reference data and the
 * text folder, draws the icon recipes into a temporary folder, and compares the three record by
 * record. The second draws a single coin in memory and inspects its pixels.
 */
using Brask.Game.App.Root;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.Icons;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Reference;
using Brask.Tools.Sprites;
using Platform.Engine;
using Portable.Reference;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Content;

/// <summary>The icons' sprite set against the records the screens show: each has a text and a picture.</summary>
public sealed class IconSpriteSetTests : IDisposable
{
    /// <summary>
    /// Five levels up from the build output folder is the repository root, so a change in output
    /// depth breaks this path.
    /// </summary>
    private static readonly string ContentFolder = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content"));
    private readonly string _built = Path.Combine(Path.GetTempPath(), "brask-icons-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder appears only when a test draws into it, so it may not exist here.
        if (Directory.Exists(_built)) Directory.Delete(_built, recursive: true);
    }

    /// <summary>Every record a reward card, the shop, a tooltip, the ability choice or a fanfare can show: its icon and the text of its name.</summary>
    private static IEnumerable<(string Record, string? Icon, string? Name)> Shown(IReference reference)
    {
        // Record types keep icon and name under different members, so each needs its own line. A
        // type missing from this list is not checked at all.
        foreach (var r in reference.GetAll<CurrencyRef>()) yield return (r.id.id!, r.icon, r.locName);
        foreach (var r in reference.GetAll<ImmortalityRef>()) yield return (r.id.id!, r.icon, RewardCardText.NameOf(r).id);
        foreach (var r in reference.GetAll<LivesRef>()) yield return (r.id.id!, r.icon, RewardCardText.NameOf(r).id);
        foreach (var r in reference.GetAll<GenericItemableRef>()) yield return (r.id.id!, r.icon, RewardCardText.NameOf(r).id);
        foreach (var r in reference.GetAll<RandomDropCollectionRef>()) yield return (r.id.id!, r.icon, RewardCardText.NameOf(r).id);
        foreach (var r in reference.GetAll<RandomRarityEquipmentDropRef>()) yield return (r.id.id!, r.icon, RewardCardText.NameOf(r).id);
        foreach (var r in reference.GetAll<EquipmentItemRef>()) yield return (r.id.id!, r.iconPath, r.itemNameLid);
        foreach (var r in reference.GetAll<ChestRef>()) yield return (r.id.id!, r.iconPath, r.lidName);
        foreach (var r in reference.GetAll<AbilityRef>()) yield return (r.id.id!, r.image, r.name);
        // Assemblies without a monster name are skipped, since they would otherwise be reported as
        // lacking a name text.
        foreach (var r in reference.GetAll<BotAssemblyRef>().Where(b => !string.IsNullOrEmpty(b.monsterNameLid))) yield return (r.id.id!, r.iconPath, r.monsterNameLid);
        foreach (var r in reference.GetAll<TalentRef>()) yield return (r.id.id!, r.sprite, r.lidName);
        foreach (var r in reference.GetAll<TutorialFanfareRef>()) yield return (r.id.id!, r.icon, r.lidFeatureTitle);
        foreach (var r in reference.GetAll<OfferRef>()) yield return (r.id.id!, r.icon, r.lidName);
        foreach (var r in reference.GetAll<BankItemRef>()) yield return (r.id.id!, r.icon, r.lidName);
    }

    [Fact]
    public void Every_record_a_screen_shows_has_an_english_name_and_a_picture_drawn_by_the_build()
    {
        var reference = EmbeddedReference.Load(EmbeddedReference.ReadBytes()!);
        var resources = new ResourceRegistry();
        BuiltInTexts.RegisterFolder(resources, Path.Combine(ContentFolder, "texts"));
        var localization = new Localization(new Locale("en"), new ResourcesLocalizationSource("LocaleMap", resources));
        // Draws the recipes from the content folder, so the files looked up below are fresh and
        // not those of an earlier build.
        var written = SpriteSynthesizer.WriteAll(Path.Combine(ContentFolder, "ui", "icons.json"), _built);
        Assert.Equal(IconSprites.Set.Count, written.Count);

        var shown = Shown(reference).ToList();
        // Guards against an empty or broken walk, which would find no faults and pass.
        Assert.True(shown.Count > 80, $"only {shown.Count} records walked");
        // Faults are gathered instead of asserted one by one, so a single run lists them all.
        var faults = new List<string>();
        foreach (var (record, icon, name) in shown)
        {
            // A text equal to its own key counts as missing. Name and icon are judged separately,
            // so a record can add two faults, but within each chain only the first failure is
            // reported.
            if (string.IsNullOrEmpty(name)) faults.Add($"{record}: no name text");
            else if (localization.GetString(name) is var text && (string.IsNullOrWhiteSpace(text) || text == name)) faults.Add($"{record}: no English text for {name}");
            if (string.IsNullOrEmpty(icon)) faults.Add($"{record}: no icon");
            else if (!IconSprites.Has(icon)) faults.Add($"{record}: the sprite set lacks {icon}");
            else if (!IconSprites.IsBuilt(icon, _built) || IconSprites.Find(icon, _built) is not { } sprite || sprite.Texture.Width != 64) faults.Add($"{record}: {icon} was not drawn");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_drawn_icon_reads_back_as_its_shape_in_its_colour_and_an_unknown_name_has_no_sprite()
    {
        var recipe = new SpriteRecipe { name = "icon_coins", shape = "coin", color = "#F2C230" };
        var rgba = SpriteSynthesizer.Draw(recipe);
        var (width, height, back) = IconSprites.ReadPng(SpriteSynthesizer.Png(rgba, 64, 64));
        Assert.Equal((64, 64), (width, height));
        Assert.Equal(rgba, back);
        // The coin's middle is its gold, its corner transparent, its engraved ring cut out.
        int At(int x, int y, int channel) => back[(y * 64 + x) * 4 + channel];
        // Pixels are rows of 64 with four bytes each, and channel 3 is alpha. At(32, 32, 3) reads
        // byte (32 * 64 + 32) * 4 + 3 = 8323.
        Assert.Equal(255, At(32, 32, 3));
        // The recipe's #F2C230 is red 242, green 194 and blue 48, and the loose bounds leave room
        // for shading.
        Assert.True(At(32, 32, 0) > 200 && At(32, 32, 1) > 150 && At(32, 32, 2) < 80, "the coin is not gold");
        Assert.Equal(0, At(1, 1, 3));
        // 17 pixels right of the centre lies on the engraved ring, which is cut through to full
        // transparency.
        Assert.Equal(0, At(32 + 17, 32, 3));

        // An unknown or empty name gives null, so callers can test for a missing icon without
        // catching an exception.
        Assert.Null(IconSprites.Find("icon_nothing_of_that_name"));
        Assert.Null(IconSprites.Find(""));
        // Three bytes are shorter than the 8-byte PNG signature.
        Assert.Throws<InvalidDataException>(() => IconSprites.ReadPng([1, 2, 3]));
        // Signature and header chunk take 33 bytes, so a cut at 60 leaves the header whole and
        // breaks off in what follows.
        Assert.Throws<InvalidDataException>(() => IconSprites.ReadPng(SpriteSynthesizer.Png(rgba, 64, 64)[..60]));
    }
}
