/*
 * Gathers rows through AddLine, which widens the columns as cells arrive, and lays them out in
 * BuildString with one format string for all rows. Clear empties the row lists but keeps them for
 * reuse, so _rowsCount, not the size of _table, tells how many rows count. Access to the table
 * goes through Live, which throws once the builder is disposed.
 */
using System.Text;

namespace Brask.Game.Lockstep.Hud;

/// <summary>Rows of text cells as a plain-text table: right-aligned columns, a framed first row and a closing border.</summary>
public sealed class TableStringBuilder : IDisposable
{
    private List<List<string>>? _table = new();
    private readonly List<int> _collumnWidths = new();
    private int _rowsCount;

    public TableStringBuilder Clear()
    {
        var table = Live();
        foreach (var row in table) row.Clear();
        _collumnWidths.Clear();
        _rowsCount = 0;
        return this;
    }

    public TableStringBuilder AddLine(params string[]? values)
    {
        var table = Live();
        while (table.Count <= _rowsCount) table.Add(new List<string>());
        var row = table[_rowsCount];
        // A null array counts as a row without cells, which still takes up a line.
        values ??= [];
        row.AddRange(values);
        for (var i = 0; i < values.Length; i++)
        {
            while (_collumnWidths.Count <= i) _collumnWidths.Add(0);
            _collumnWidths[i] = Math.Max(_collumnWidths[i], values[i]?.Length ?? 0);
        }
        _rowsCount++;
        return this;
    }

    public string BuildString(int tableLeftPadding)
    {
        var table = Live();
        if (_rowsCount == 0) return "";
        var indent = tableLeftPadding > 0 ? new string(' ', tableLeftPadding) : "";
        var border = new StringBuilder();
        var format = new StringBuilder();
        for (var i = 0; i < _collumnWidths.Count; i++)
        {
            if (i > 0)
            {
                border.Append("-+-");
                format.Append(" | ");
            }
            border.Append('-', _collumnWidths[i]);
            // Column 1 with width 5 becomes "{1,5}"; the positive width aligns right.
            format.Append(string.Format("{{{0},{1}}}", i, _collumnWidths[i]));
        }
        var line = border.ToString();
        var rowFormat = format.ToString();
        string Row(List<string> cells)
        {
            var args = new object[_collumnWidths.Count];
            // The format names each column, so short rows are filled up with empty text; a missing
            // argument would make string.Format throw.
            for (var i = 0; i < args.Length; i++) args[i] = i < cells.Count ? cells[i] ?? "" : "";
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, rowFormat, args);
        }
        var text = new StringBuilder();
        text.Append(indent).Append(line).Append('\n').Append(indent).Append(Row(table[0])).Append('\n').Append(indent).Append(line);
        // With a single row, the border under it already closes the table.
        if (_rowsCount > 1)
        {
            for (var r = 1; r < _rowsCount; r++) text.Append('\n').Append(indent).Append(Row(table[r]));
            text.Append('\n').Append(indent).Append(line);
        }
        return text.ToString();
    }

    public void Dispose()
    {
        // Has to run before the table is dropped, because Clear goes through Live.
        Clear();
        _table = null;
    }

    private List<List<string>> Live() => _table ?? throw new ObjectDisposedException(null, nameof(TableStringBuilder) + " already disposed");
}
