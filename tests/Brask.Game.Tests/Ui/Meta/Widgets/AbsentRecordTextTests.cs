using Brask.Game.Services.Localization;
using Brask.Game.Tests.App;
using Brask.Game.Tests.Meta.Model;
using Brask.Game.Ui.Meta.Fanfare;
using Brask.Game.Ui.Meta.Widgets;
using Brask.Game.Ui.Collections;
using Brask.Reference;
using Portable.Reference;

namespace Brask.Game.Tests.Ui.Meta.Widgets;

/// <summary>
/// A record that lacks a text it names (a name, a description, an image) hands the text on as absent; the texts that
/// the screens show of an absent id read as those of an empty one. The stat lines are the exception: the equipment
/// model's stat lookups cannot take an absent stat type.
/// </summary>
[Collection(ProcessStatics.Name)]
public sealed class AbsentRecordTextTests : IDisposable
{
    private readonly MetaRig _rig = new();
    private readonly TooltipManager _tooltips = new(new TooltipFactory());

    public void Dispose()
    {
        _tooltips.Dispose();
        _rig.Dispose();
    }

    public static TheoryData<string> Screens => new() { "chest", "currency", "region fanfare" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_record_without_its_texts_hands_them_on_as_absent(string screen)
    {
        var texts = new NoTexts();
        var (image, names) = screen switch
        {
            "chest" => Of(new ChestItemViewModel(new ChestRef { id = new EntityRefId("chest_bare") }, texts), c => (c.iconPath, new[] { c.lidName })),
            "currency" => Of(new CurrencyItemViewModel(_rig.Meta, new CurrencyRef { id = new EntityRefId("currency_bare") }, texts),
                c => (c.iconPath, new[] { c.lidName, c.description })),
            _ => Of(new RegionUnlockFanfareViewModel(new RegionRef { id = new EntityRefId("region_bare"), orderN = 1 }, _tooltips),
                f => (f.background, new[] { f.regionNameLid })),
        };
        Assert.Null(image);
        foreach (var name in names)
        {
            Assert.Null(name.id);
            Assert.Equal(texts.GetStringSafe(new LocalizedStringId("")), texts.GetStringSafe(name));
        }
    }

    private static (string? Image, LocalizedStringId[] Names) Of<T>(T model, Func<T, (string?, LocalizedStringId[])> read) where T : IDisposable
    {
        using (model) return read(model);
    }

    [Fact]
    public void The_stat_lookups_fail_on_an_absent_stat_type_so_a_stat_line_without_one_reads_as_an_empty_type()
    {
        var equipment = _rig.Meta.equipment;
        var item = MetaRig.Reference.GetAll<EquipmentItemRef>().First(i => i.statRefs is { Length: > 0 } && i.fusionSteps is { Length: > 0 });
        var descriptor = new Brask.Rules.Equipment.EquipmentDescriptor(item, 0, 0);
        Assert.Throws<ArgumentNullException>(() => equipment.getStatName(null!));
        Assert.Throws<NullReferenceException>(() => equipment.GetStatValue(descriptor, null!));
        Assert.Equal(new LocalizedStringId(""), equipment.getStatName(""));
        Assert.Equal(0, equipment.GetStatValue(descriptor, ""));
    }
}
