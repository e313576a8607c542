/*
 * Finds the replacements, removals and insertions that turn one list into another.
 * FindEditSequence handles the cheap cases first, then InitMatrix writes borders and fences,
 * BuildMatrix fills the band and BackTraceEditSequence walks from the last cell back to the first.
 * Rows stand for dest and columns for source, so cell [r, c] is the cost of turning the first c
 * source elements into the first r dest elements. The table is local to each call.
 */
namespace Brask.Game.Ui.Collections;

/// <summary>
/// Edit scripts from a Wagner–Fischer table filled only inside a band of half-width <c>editsLimit</c> around the
/// diagonal, giving up as soon as a step's best partial cost exceeds the limit. Cells are 16-bit, hence the size cap.
/// </summary>
public class WagnerFischer<T> : IEditPrescriptionFinder<T>
{
    private const short Fence = short.MaxValue;

    private readonly Func<T, T, bool> _comparer;

    public WagnerFischer(Func<T, T, bool> comparer) => _comparer = comparer;

    /// <summary>
    /// Null means the search gave up; an empty array means the lists are already equal.
    /// </summary>
    public virtual EditOperation[]? FindEditSequence(IReadOnlyList<T> source, IReadOnlyList<T> dest, int editsLimit)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(dest);
        // Each surplus element costs at least one edit, so a larger difference cannot succeed.
        // This also keeps the last cell inside the band, and a negative limit ends here.
        if (Math.Abs((long)source.Count - dest.Count) > editsLimit) return null;
        if (source.Count > short.MaxValue || dest.Count > short.MaxValue)
            throw new ArgumentOutOfRangeException(null, "Collections are too large. Must not exceed Int16.Max");
        if (AreEqual(source, dest)) return Array.Empty<EditOperation>();

        var matrix = new short[dest.Count + 1, source.Count + 1];
        InitMatrix(matrix, editsLimit);
        if (!BuildMatrix(source, dest, editsLimit, matrix)) return null;
        return BackTraceEditSequence(matrix);
    }

    private bool AreEqual(IReadOnlyList<T> source, IReadOnlyList<T> dest)
    {
        if (source.Count != dest.Count) return false;
        for (var i = 0; i < source.Count; i++)
            if (!_comparer(source[i], dest[i])) return false;
        return true;
    }

    private static void InitMatrix(short[,] matrix, int editsLimit)
    {
        long rows = matrix.GetLength(0), cols = matrix.GetLength(1), band = (long)editsLimit + 1;
        // Fences the cells just outside the band on both sides. Left at 0 they would look like
        // free paths and win the minimum in Fill. With a limit of 1, [1, 3] is fenced because [2,
        // 3] reads it.
        for (long i = 1; i < Math.Min(rows, cols - band); i++) matrix[i, i + band] = Fence;
        for (long i = 1; i < Math.Min(rows - band, cols); i++) matrix[i + band, i] = Fence;
        for (var j = 0; j < cols; j++) matrix[0, j] = (short)j;
        for (var j = 0; j < rows; j++) matrix[j, 0] = (short)j;
    }

    private bool BuildMatrix(IReadOnlyList<T> source, IReadOnlyList<T> dest, int editsLimit, short[,] matrix)
    {
        int n = source.Count, m = dest.Count;
        for (var i = 0; ; i++)
        {
            if (i >= Math.Max(n, m)) return true;
            // Step i covers row i + 1 and column i + 1 up to their shared corner; their border
            // cells both cost i + 1.
            var min = i + 1;
            var from = Math.Max(0, i - editsLimit);
            if (i < m)
                for (var c = from; c < Math.Min(i, n); c++)
                    min = Math.Min(min, Fill(source, dest, matrix, i + 1, c + 1));
            if (i < n)
                for (var c = from; c < Math.Min(i, m); c++)
                    min = Math.Min(min, Fill(source, dest, matrix, c + 1, i + 1));
            if (i < n && i < m) min = Math.Min(min, Fill(source, dest, matrix, i + 1, i + 1));
            // A path to the last cell crosses every step and its cost never falls, so no later
            // cell can get back under the limit.
            if (min > editsLimit) return false;
        }
    }

    /// <summary>
    /// Needs the upper, left and diagonal neighbours to be filled or fenced already. A match takes
    /// the diagonal cost unchanged; otherwise the cheapest neighbour plus one.
    /// </summary>
    private int Fill(IReadOnlyList<T> source, IReadOnlyList<T> dest, short[,] matrix, int r, int c)
    {
        int value = _comparer(dest[r - 1], source[c - 1])
            ? matrix[r - 1, c - 1]
            : 1 + Math.Min(matrix[r - 1, c - 1], Math.Min(matrix[r - 1, c], matrix[r, c - 1]));
        var stored = (short)Math.Min(value, Fence);
        matrix[r, c] = stored;
        return stored;
    }

    private static EditOperation[] BackTraceEditSequence(short[,] matrix)
    {
        int r = matrix.GetLength(0) - 1, c = matrix.GetLength(1) - 1;
        var operations = new List<EditOperation>(matrix[r, c]);
        while (r > 0 || c > 0)
        {
            // Widened to int so a fence cell (32767 + 1) never fits a rule.
            int v = matrix[r, c];
            if (r >= 1 && c >= 1 && v == matrix[r - 1, c - 1] + 1)
            {
                operations.Add(new EditOperation(OperationType.Replace, r - 1, r - 1));
                r--;
                c--;
            }
            else if (c >= 1 && v == matrix[r, c - 1] + 1)
            {
                // Indexes fit a script applied front to back: the first r results are already in
                // place, so the element to drop sits at r. Turning [a, b] into [b] gives a single
                // Remove at 0, and b is then matched without an operation.
                operations.Add(new EditOperation(OperationType.Remove, r, r - 1));
                c--;
            }
            else if (r >= 1 && v == matrix[r - 1, c] + 1)
            {
                operations.Add(new EditOperation(OperationType.Insert, r - 1, r - 1));
                r--;
            }
            else if (r >= 1 && c >= 1 && v == matrix[r - 1, c - 1])
            {
                // Equal elements: step back along the diagonal without recording anything.
                r--;
                c--;
            }
            else
            {
                throw new InvalidOperationException("There's an error in the algorithm.");
            }
        }

        // The walk collected the operations from the end of the lists, but their indexes hold only
        // when applied from the start.
        operations.Reverse();
        return operations.ToArray();
    }
}
