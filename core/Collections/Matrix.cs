namespace Ostra.Pravik.Core.Collections.Generic;

/// <summary>
/// A grid of values addressed by row and column. The loops of its operations run to the recorded size, which a
/// <see cref="CopyFrom(T[,], int, int, int, int)"/> with offsets may make smaller than the storage; the indexer
/// reaches the whole storage.
/// </summary>
public class Matrix<T>
{
    private readonly T[,] _matrix;
    private MatrixSize _size;

    public Matrix(int rows, int cols)
    {
        _size = new MatrixSize(rows, cols);
        _matrix = new T[rows, cols];
    }

    public Matrix(T[,] array, int rows, int cols) : this(rows, cols)
    {
        CopyFrom(array, rows, cols);
    }

    public Matrix(Matrix<T> other) : this(other._matrix, other._size.GetRowCount(), other._size.GetColumnCount())
    {
    }

    public MatrixSize GetSize() => _size;

    public T this[int row, int col]
    {
        get => _matrix[row, col];
        set => _matrix[row, col] = value;
    }

    /// <summary>Lazily, the elements of column <paramref name="col"/>, one per row; read at each step.</summary>
    public IEnumerable<T> GetRows(int col)
    {
        for (var r = 0; r < _size.GetRowCount(); r++) yield return _matrix[r, col];
    }

    /// <summary>Lazily, the elements of row <paramref name="row"/>, one per column; read at each step.</summary>
    public IEnumerable<T> GetColumns(int row)
    {
        for (var c = 0; c < _size.GetColumnCount(); c++) yield return _matrix[row, c];
    }

    public void Fill(Func<int, int, T> filler)
    {
        var rows = _size.GetRowCount();
        var cols = _size.GetColumnCount();
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++) _matrix[r, c] = filler(r, c);
        }
    }

    public void CopyTo(T[,] array)
    {
        var rows = _size.GetRowCount();
        var cols = _size.GetColumnCount();
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++) array[r, c] = _matrix[r, c];
        }
    }

    /// <summary>
    /// Copies a rows × cols block of <paramref name="array"/> into the storage at the offsets and records the
    /// block's size as the matrix's size; the storage keeps its shape.
    /// </summary>
    public void CopyFrom(T[,] array, int rows, int cols, int rowsOffset, int colOffset)
    {
        _size = new MatrixSize(rows, cols);
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < cols; j++) _matrix[rowsOffset + i, colOffset + j] = array[i, j];
        }
    }

    public void CopyFrom(T[,] array, int rows, int cols) => CopyFrom(array, rows, cols, 0, 0);

    public List<T> ToList()
    {
        var rows = _size.GetRowCount();
        var cols = _size.GetColumnCount();
        var list = new List<T>();
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++) list.Add(_matrix[r, c]);
        }
        return list;
    }

    public T[,] ToArray()
    {
        var array = new T[_size.GetRowCount(), _size.GetColumnCount()];
        CopyTo(array);
        return array;
    }
}
