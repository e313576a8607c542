namespace Brask.Game.Ui.Meta.Shop;

/// <summary>The shop's row arithmetic: rows of places, and how many primary items the priority rows show.</summary>
public static class BankLayout
{
    /// <summary>
    /// The row of each item in order (an item that does not fit in the places left starts the next row), the last
    /// row and the places used in it; an empty list is row 0 with 0 places.
    /// </summary>
    public static (int[] Rows, int LastRow, int PlacesUsed) Layout(IReadOnlyList<int> places, int placesPerRow)
    {
        var rows = new int[places.Count];
        int row = 0, used = 0;
        for (var i = 0; i < places.Count; i++)
        {
            used += places[i];
            if (used > placesPerRow)
            {
                row++;
                used = places[i];
            }
            rows[i] = row;
        }
        return (rows, row, used);
    }

    /// <summary>
    /// How many primary items the priority list shows, and whether the show-more button comes after them: a place is
    /// freed for the button when items are left over and the last priority row is full.
    /// </summary>
    public static (int Shown, bool ShowMore) Priority(IReadOnlyList<(bool Primary, int Places)> items, int placesPerRow, int priorityRows)
    {
        int row = 0, used = 0, count = 0;
        foreach (var (primary, places) in items)
        {
            if (!primary) continue;
            var needed = used + places;
            if (needed > placesPerRow)
            {
                if (row == priorityRows - 1) break;
                row++;
                needed = places;
            }
            count++;
            used = needed;
        }
        var lastRowFull = row == priorityRows - 1 && used >= placesPerRow;
        var showMore = count < items.Count;
        var shown = showMore && lastRowFull ? count - 1 : count;
        return (Math.Max(0, shown), showMore);
    }

    /// <summary>A shop item's id as a row shows it: more than 5 characters become "~" and the last 5.</summary>
    public static string ShortRefId(string refId) => refId.Length > 5 ? "~" + refId[^5..] : refId;
}
