using Ostra.Pravik.Core.Collections.Generic;

namespace Brask.Core.Tests.Collections;

public class MatrixTests
{
    private static Matrix<int> Filled(int rows, int cols)
    {
        var m = new Matrix<int>(rows, cols);
        m.Fill((r, c) => 10 * r + c);
        return m;
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 0, true)]
    [InlineData(-1, 2, true)]
    [InlineData(0, 0, false)]
    [InlineData(-3, 1, false)]
    public void SizeNeedsOneRowOrColumn(int rows, int cols, bool valid)
    {
        var ex = Record.Exception(() => new MatrixSize(rows, cols));
        if (valid)
        {
            Assert.Null(ex);
            var size = new MatrixSize(rows, cols);
            Assert.False(size.IsZero());
            Assert.Equal(rows, size.GetRowCount());
            Assert.Equal(cols, size.GetColumnCount());
        }
        else
        {
            Assert.Equal("Size is zero", Assert.IsType<ArgumentException>(ex).Message);
        }
    }

    [Fact]
    public void WalksAndListFollowRowMajorOrder()
    {
        var m = Filled(2, 3);
        Assert.Equal(new[] { 0, 1, 2, 10, 11, 12 }, m.ToList());
        Assert.Equal(new[] { 1, 11 }, m.GetRows(1));
        Assert.Equal(new[] { 10, 11, 12 }, m.GetColumns(1));
        Assert.Equal(12, m[1, 2]);
        Assert.Throws<IndexOutOfRangeException>(() => m[2, 0]);
        Assert.Throws<IndexOutOfRangeException>(() => m[0, 3] = 1);
    }

    [Fact]
    public void WalksAreLazyIndependentAndCannotReset()
    {
        var m = Filled(2, 2);
        var walk = m.GetColumns(0);
        using var first = walk.GetEnumerator();
        using var second = walk.GetEnumerator();
        first.MoveNext();
        m[0, 1] = 99;
        first.MoveNext();
        Assert.Equal(99, first.Current);
        second.MoveNext();
        Assert.Equal(0, second.Current);
        Assert.Throws<NotSupportedException>(first.Reset);
    }

    [Fact]
    public void CopiesAreIndependent()
    {
        var source = new[,] { { 1, 2 }, { 3, 4 } };
        var m = new Matrix<int>(source, 2, 2);
        m[0, 0] = 9;
        Assert.Equal(1, source[0, 0]);
        Assert.Equal(new[] { 9, 2, 3, 4 }, m.ToList());

        var copy = new Matrix<int>(m);
        copy[1, 1] = 0;
        Assert.Equal(4, m[1, 1]);
        Assert.Equal(new[,] { { 9, 2 }, { 3, 0 } }, copy.ToArray());
    }

    [Fact]
    public void CopyFromWithOffsetsRecordsTheBlocksSize()
    {
        var m = Filled(2, 2);
        m.CopyFrom(new[,] { { 7 } }, 1, 1, 1, 1);
        Assert.Equal(7, m[1, 1]);
        Assert.Equal(1, m.GetSize().GetRowCount());
        Assert.Equal(1, m.GetSize().GetColumnCount());
        Assert.Equal(1, m[0, 1]);
        Assert.Equal(new[] { 0 }, m.ToList());
    }

    [Fact]
    public void CopiesThatLeaveTheArraysFailAfterWhatFits()
    {
        var m = Filled(2, 2);
        Assert.Throws<IndexOutOfRangeException>(() => m.CopyFrom(new[,] { { 5, 6, 7 } }, 1, 3));
        Assert.Equal(new[] { 5, 6 }, m.GetColumns(0).Take(2));
        Assert.Equal(3, m.GetSize().GetColumnCount());

        var n = Filled(2, 2);
        var small = new int[1, 2];
        Assert.Throws<IndexOutOfRangeException>(() => n.CopyTo(small));
        Assert.Equal(new[,] { { 0, 1 } }, small);
        Assert.Throws<ArgumentException>(() => n.CopyFrom(new int[1, 1], 0, 0));
        Assert.Equal(2, n.GetSize().GetRowCount());
    }
}
