/*
 * Checks the arithmetic that places shop items in rows and the anchors that place whole screens
 * next to one another. The BankLayout tests pass plain item lists or strings and compare the
 * returned numbers, so they need no scene. The ScreenScroll tests create panels in a World held
 * for the test, set the component's fields, call Apply by hand and read the anchors back. Fields
 * have to be set before Apply, since the anchors are read straight after it.
 */
using System.Numerics;
using Brask.Game.Ui.Meta.Shop;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Ui.Meta.Screens;

public sealed class ShopLayoutTests
{
    /// <summary>
    /// Each item tuple is (is primary, places it takes). In the first case three single places are
    /// wanted and 2 × 1 are there, so something is left over; the button then takes a place itself
    /// and one item remains.
    /// </summary>
    public static TheoryData<string, (bool, int)[], int, int, int, bool> PriorityCases() => new()
    {
        // Two places per row, one priority row.
        { "A, B, C primary: C is left over, so A and the show-more button", new[] { (true, 1), (true, 1), (true, 1) }, 2, 1, 1, true },
        { "A, B primary and nothing else: both, no button", new[] { (true, 1), (true, 1) }, 2, 1, 2, false },
        { "one item not primary brings the button", new[] { (true, 1), (false, 1) }, 2, 1, 1, true },
        { "two priority rows hold four", new[] { (true, 1), (true, 1), (true, 1), (true, 1) }, 2, 2, 4, false },
        { "nothing listed", Array.Empty<(bool, int)>(), 2, 1, 0, false },
    };

    [Theory]
    [MemberData(nameof(PriorityCases))]
    public void The_priority_list_shows_the_primary_items_that_fit_and_frees_a_place_for_show_more(string _, (bool, int)[] items, int perRow, int rows,
        int shown, bool showMore)
    {
        Assert.Equal((shown, showMore), BankLayout.Priority(items, perRow, rows));
    }

    [Fact]
    public void An_item_that_does_not_fit_in_the_places_left_starts_a_new_row()
    {
        // With three places per row, the first 2 leaves one place free, the second 2 does not fit
        // there and opens row 1, and the 1 fills that row up to three.
        var (rows, last, used) = BankLayout.Layout(new[] { 2, 2, 1 }, 3);
        Assert.Equal(new[] { 0, 1, 1 }, rows);
        Assert.Equal((1, 3), (last, used));
        // An empty list also reports last row 0, so only the zero places used tell it from a list
        // that ends in the first row.
        Assert.Equal((0, 0), (BankLayout.Layout(Array.Empty<int>(), 3).LastRow, BankLayout.Layout(Array.Empty<int>(), 3).PlacesUsed));
    }

    [Theory]
    [InlineData("bank_gem", "~k_gem")]
    [InlineData("abcde", "abcde")]
    [InlineData("", "")]
    public void A_long_ref_id_shows_a_tilde_and_its_last_five_characters(string refId, string shown) =>
        Assert.Equal(shown, BankLayout.ShortRefId(refId));

    [Fact]
    public void No_shop_row_shows_its_record_id()
    {
        // Templates without a BankItemView are passed over; the path goes into the message to name
        // the failing one.
        foreach (var (path, build) in ShopTemplates.Templates)
            if (build().GetComponent<BankItemView>() is { } row)
                Assert.True(row._refIdLabel is null, $"the shop row \"{path}\" shows its record id");
    }
}

[Collection(EngineCollection.Name)]
public sealed class ScreenScrollTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 2f)]
    [InlineData(0f, -1f, -1f, 0f, 1f)]
    [InlineData(0.5f, 0f, 0f, 1.5f, 2.5f)]
    public void Horizontal_panels_lie_side_by_side_a_spacing_apart(float spacing, float scroll, float firstMin, float secondMin, float secondMax)
    {
        var root = new SceneObject("Screens").AddComponent<RectTransform>();
        var first = UiObjects.Create("First", root);
        var second = UiObjects.Create("Second", root);
        var screens = root.SceneObject.AddComponent<ScreenScroll>();
        screens._spacing = spacing;
        screens._scrollValue = scroll;
        screens._screenRects = new[] { first, second };
        screens.Apply();
        // Panel i starts at (i + scroll) × (1 + spacing): with spacing 0.5 and scroll 0 the second
        // one spans 1.5 to 2.5.
        Assert.Equal(new Vector2(firstMin, 0), first.AnchorMin);
        Assert.Equal(new Vector2(secondMin, 0), second.AnchorMin);
        Assert.Equal(new Vector2(secondMax, 1), second.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0.5f), second.Pivot);
        Assert.Equal(Vector2.Zero, second.SizeDelta);
        Assert.Equal(2, screens.lockedRects.Count);

        // A panel that goes inactive leaves the set; the rest are numbered again.
        first.SceneObject.SetActive(false);
        screens.Apply();
        // The second panel now has index 0, so only the scroll moves it: at scroll -1 and spacing
        // 0 it starts at -1, where the first one was.
        Assert.Equal(new Vector2(scroll * (spacing + 1), 0), second.AnchorMin);
        Assert.Single(screens.lockedRects);
    }

    [Fact]
    public void Vertical_panels_stack_downwards()
    {
        var root = new SceneObject("Screens").AddComponent<RectTransform>();
        var first = UiObjects.Create("First", root);
        var second = UiObjects.Create("Second", root);
        var screens = root.SceneObject.AddComponent<ScreenScroll>();
        screens._mode = ScreenScroll.Modes.Vertical;
        screens._screenRects = new[] { first, second };
        screens.Apply();
        Assert.Equal(new Vector2(0, 0), first.AnchorMin);
        Assert.Equal(new Vector2(1, 1), first.AnchorMax);
        // Anchors grow upwards, so the next panel down spans -1 to 0 in y.
        Assert.Equal(new Vector2(0, -1), second.AnchorMin);
        Assert.Equal(new Vector2(1, 0), second.AnchorMax);
    }
}
