namespace Ostra.Pravik.Core.Collections.Generic;

/// <summary>Rows and columns of a <see cref="Matrix{T}"/>; one of them may be zero, not both.</summary>
public sealed class MatrixSize
{
    private readonly int _rows;
    private readonly int _cols;

    public MatrixSize(int rows, int cols)
    {
        _rows = rows;
        _cols = cols;
        if (rows + cols < 1) throw new ArgumentException("Size is zero");
    }

    public bool IsZero() => _rows + _cols < 1;

    public int GetRowCount() => _rows;

    public int GetColumnCount() => _cols;
}
