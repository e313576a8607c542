/*
 * Binds a real chest row view to a panel over a fake world with a single chest, and checks the
 * icon its slot draws. The view is built under a bare scene object and bound first; the counts are
 * changed only afterwards, so the icon has to follow a live change and not just the state at
 * binding.
 */
using Brask.Game.Tests.App.Fakes;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Meta.Chests;
using Brask.Game.Ui.Meta.Tutorial;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Chests;

/// <summary>The hub's chest row as its view draws it when no chest is filmed: each slot shows its chest's icon.</summary>
[Collection(EngineCollection.Name)]
public sealed class RegionChestsViewTests
{
    [Theory]
    // (collectable, claimed) → the icon the slot shows
    [InlineData(0, 0, "icon_chest_wood")]
    [InlineData(1, 0, "icon_chest_wood")]
    [InlineData(2, 1, "icon_chest_wood")]
    [InlineData(0, 1, "icon_chest_wood_open")]
    public void A_slot_shows_its_chests_closed_icon_until_its_last_chest_is_claimed(int collectable, int claimed, string icon)
    {
        using var engine = new World();
        var chests = new ChestWorld((1, new[] { 2 }));
        var chest = chests.Distributors[0].rewardChest!;
        chest.iconPath = "icon_chest_wood";
        chest.iconOpenPath = "icon_chest_wood_open";
        using var ui = new MetaNavigator();
        var tooltips = new RecordingTooltips();
        using var panel = new RegionChestsViewModel((d, marker) => new ChestDistributorViewModel(chests.Meta, d, marker, tooltips, ui), chests.Meta, null, null,
            () => Task.CompletedTask, new ManualTimeProvider(), new FakeFrameProvider());
        var view = ChestsTemplates.Build(UiObjects.Create("Hub", (Transform?)null));
        var bindings = new List<IDisposable>();
        view.Bind(panel, new TypedBinder { localization = new Brask.Game.Tests.Ui.Binding.TwoLocaleLocalization() }, bindings);
        // The slots may appear some frames after binding, so up to ten frames are stepped until
        // there is one.
        for (var i = 0; i < 10 && view.slots.Count == 0; i++) engine.Step(1, 1 / 60.0);
        var image = Assert.Single(view.slots[0].SceneObject.GetComponentsInChildren<Image>(true), i => i.SceneObject.Name == "Icon");

        // With (2, 1) one chest has been claimed but two still wait, so the icon stays closed;
        // only (0, 1), claimed with none left, opens it.
        chests.Set(0, collectable, claimed);
        Assert.Equal(icon, image.Sprite?.Name);
        Assert.True(image.SceneObject.ActiveSelf);
        // Bind puts its subscriptions into the caller's list, so ending them is up to the caller.
        foreach (var b in bindings) b.Dispose();
    }
}
