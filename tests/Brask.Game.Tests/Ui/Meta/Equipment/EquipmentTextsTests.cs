/*
 * Walks the equipment reference records and reflects over the view model assembly to gather text
 * ids, then looks them up in an English localization built from the embedded texts. ShownIds pairs
 * each id with a label for its origin, so a failure names both. A null id in a record becomes an
 * empty string instead of being skipped, and the test then reports it as missing.
 */
using Brask.Game.Debug.UiScenes;
using Brask.Game.Services.Localization;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Meta.Equipment;
using Platform.Engine;
using Portable.Reference;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Equipment;

/// <summary>Every text the equipment, details, recycle and fusion screens ask for has an English text in the game's texts.</summary>
public sealed class EquipmentTextsTests
{
    private static Localization English()
    {
        // The registry is filled before the localization reads from it; the assert stops a failed
        // registration from showing up as a long list of missing ids.
        var resources = new ResourceRegistry();
        Assert.True(BuiltInTexts.RegisterEmbedded(resources));
        return new Localization(new Locale("en"), new ResourcesLocalizationSource("LocaleMap", resources));
    }

    /// <summary>The ids the screens show: the records' names, rarities, perks and hints, the stat names as the client model resolves them, and the code's own ids.</summary>
    private static IEnumerable<(string Where, string Id)> ShownIds()
    {
        var reference = MetaRig.Reference;
        var (_, meta) = EquipmentScene.SampleModels(reference, new FakeFrameProvider(), 0);
        foreach (var item in reference.GetAll<EquipmentItemRef>())
        {
            yield return (item.id.id + " name", item.itemNameLid ?? "");
            yield return (item.id.id + " description", item.itemDescriptionLid ?? "");
            foreach (var step in item.fusionSteps ?? Array.Empty<EquipmentFusionStepRef>())
                if (step.rarity is { } rarity) yield return (rarity.id.id ?? "rarity", rarity.lidRarityLevelName ?? "");
            foreach (var perk in item.perks ?? new List<EquipmentPerkRef>()) yield return (perk.id.id ?? "perk", perk.descriptionLid ?? "");
            // Stats that are not displayed are passed over here, though their names are still
            // checked if EquipmentStatNames.All lists them.
            foreach (var stat in item.statRefs ?? Array.Empty<EquipmentStatRef>())
                if (stat.isDisplayed) yield return (item.id.id + " stat " + stat.statType, meta.equipment.getStatName(stat.statType ?? "").id);
        }
        foreach (var name in EquipmentStatNames.All) yield return ("stat " + name, meta.equipment.getStatName(name).id);
        foreach (var config in reference.GetAll<EquipmentConfigRef>()) yield return (config.id.id + " fuse-all hint", config.LockedFuseAllHintLid ?? "");
        // The prefix match also takes in nested namespaces such as Fusion, so a new public static
        // LocalizedStringId field there is checked without editing this test.
        foreach (var field in typeof(EquipmentScreenViewModel).Assembly.GetTypes()
                     .Where(t => t.Namespace?.StartsWith("Brask.Game.Ui.Meta.Equipment", StringComparison.Ordinal) == true)
                     .SelectMany(t => t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
                     .Where(f => f.FieldType == typeof(LocalizedStringId)))
            yield return (field.DeclaringType!.Name + "." + field.Name, ((LocalizedStringId)field.GetValue(null)!).id);
    }

    [Fact]
    public void Every_text_id_the_equipment_screens_show_has_an_english_text()
    {
        var english = English();
        var ids = ShownIds().ToList();
        // Assert.Empty would also pass on an empty list, so this known rarity id first proves that
        // the walk reached the fusion steps.
        Assert.Contains(ids, i => i.Id == "LID_RARITY_EPIC");
        Assert.Empty(ids.Where(i => string.IsNullOrEmpty(i.Id) || !english.Contains(new LocalizedStringId(i.Id, ""))).Select(i => i.Where + ": \"" + i.Id + "\""));
    }
}
