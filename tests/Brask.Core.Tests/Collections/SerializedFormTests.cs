using System.Collections;
using System.Runtime.Serialization;
using IntList = OrderedCollections.Internal.LinkedList<int>;
using IntSet = OrderedCollections.Internal.HashSet<int>;

// Building a serialization record by hand is what a serializer does; the framework marks that constructor obsolete.
#pragma warning disable SYSLIB0050

namespace Brask.Core.Tests.Collections;

public class SerializedFormTests
{
    private static SerializationInfo Record<T>() => new(typeof(T), new FormatterConverter());

    private static Dictionary<string, object?> Entries(SerializationInfo info)
    {
        var entries = new Dictionary<string, object?>();
        foreach (var entry in info) entries[entry.Name] = entry.Value;
        return entries;
    }

    /// <summary>Exposes the constructor a serializer calls.</summary>
    private sealed class RestoredList : IntList
    {
        public RestoredList(SerializationInfo info) : base(info, default)
        {
        }
    }

    private sealed class RestoredSet : IntSet
    {
        public RestoredSet(SerializationInfo info) : base(info, default)
        {
        }
    }

    [Fact]
    public void ListWritesVersionCountAndData()
    {
        var list = new IntList(new[] { 4, 5, 6 });
        list.RemoveFirst();
        list.AddLast(7);
        var info = Record<IntList>();
        list.GetObjectData(info, default);
        var entries = Entries(info);
        Assert.Equal(list.version, entries["Version"]);
        Assert.Equal(3, entries["Count"]);
        Assert.Equal(new[] { 5, 6, 7 }, Assert.IsType<int[]>(entries["Data"]));

        var restored = new RestoredList(info);
        Assert.Empty(restored);
        restored.OnDeserialization(null);
        Assert.Equal(new[] { 5, 6, 7 }, restored.ToArray());
        Assert.Equal(list.version, restored.version);
        Assert.Equal(3, restored.Count);
        restored.OnDeserialization(null);
        Assert.Equal(3, restored.Count);
    }

    [Fact]
    public void EmptyListWritesNoDataAndRestoresEmpty()
    {
        var info = Record<IntList>();
        new IntList().GetObjectData(info, default);
        Assert.DoesNotContain("Data", Entries(info).Keys);
        var restored = new RestoredList(info);
        restored.OnDeserialization(null);
        Assert.Empty(restored);
        Assert.Null(restored.First);
    }

    [Fact]
    public void ListRecordWithoutItsDataFails()
    {
        var info = Record<IntList>();
        info.AddValue("Version", 1);
        info.AddValue("Count", 2);
        var ex = Assert.Throws<SerializationException>(() => new RestoredList(info).OnDeserialization(null));
        Assert.Equal("MissingValues", ex.Message);

        var wrongType = Record<IntList>();
        wrongType.AddValue("Version", 1);
        wrongType.AddValue("Count", 1);
        wrongType.AddValue("Data", new[] { "x" });
        Assert.Throws<InvalidCastException>(() => new RestoredList(wrongType).OnDeserialization(null));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void EnumeratorResumesWhereItWas(int steps)
    {
        var list = new IntList(new[] { 1, 2, 3 });
        var e = list.GetEnumerator();
        for (var i = 0; i < steps; i++) e.MoveNext();

        var listInfo = Record<IntList>();
        list.GetObjectData(listInfo, default);
        var restoredList = new RestoredList(listInfo);

        var info = Record<IntList.Enumerator>();
        ((ISerializable)e).GetObjectData(info, default);
        var entries = Entries(info);
        Assert.Equal(steps, entries["Index"]);
        Assert.Same(list, entries["LinkedList"]);
        // As a serializer would hand it back: the list entry is the restored list, not yet completed.
        info = Record<IntList.Enumerator>();
        foreach (var (name, value) in entries) info.AddValue(name, name == "LinkedList" ? restoredList : value);

        var restored = (IEnumerator<int>)Activator.CreateInstance(typeof(IntList.Enumerator),
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, null,
            new object[] { info, default(StreamingContext) }, null)!;
        ((IDeserializationCallback)restored).OnDeserialization(null);

        Assert.Equal(3, restoredList.Count);
        var rest = new List<int>();
        while (restored.MoveNext()) rest.Add(restored.Current);
        Assert.Equal(new[] { 1, 2, 3 }.Skip(steps), rest);
    }

    [Fact]
    public void EnumeratorWithoutListOrRecordFails()
    {
        var blank = (IDeserializationCallback)default(IntList.Enumerator);
        var ex = Assert.Throws<SerializationException>(() => blank.OnDeserialization(null));
        Assert.Equal("InvalidOnDeser", ex.Message);
    }

    [Fact]
    public void HashSetWritesItsFormAndRestoresAtTheStoredCapacity()
    {
        var set = new IntSet(Enumerable.Range(0, 10).ToList());
        set.Remove(3);
        var info = Record<IntSet>();
        set.GetObjectData(info, default);
        var entries = Entries(info);
        Assert.Equal(set.TableSize, entries["Capacity"]);
        Assert.Equal(new[] { 0, 1, 2, 4, 5, 6, 7, 8, 9 }, Assert.IsType<int[]>(entries["Elements"]));
        Assert.Same(set.Comparer, entries["Comparer"]);

        var restored = new RestoredSet(info);
        restored.OnDeserialization(null);
        Assert.Equal(11, restored.TableSize);
        Assert.Equal(new[] { 0, 1, 2, 4, 5, 6, 7, 8, 9 }, restored.ToArray());
        Assert.True(restored.Contains(9), "9 restored");
        Assert.False(restored.Contains(3), "3 stays removed");
    }

    [Fact]
    public void HashSetRecordEdges()
    {
        var info = Record<IntSet>();
        new IntSet().GetObjectData(info, default);
        Assert.Equal(0, Entries(info)["Capacity"]);
        Assert.DoesNotContain("Elements", Entries(info).Keys);
        var empty = new RestoredSet(info);
        empty.OnDeserialization(null);
        Assert.Equal(0, empty.TableSize);

        var missing = Record<IntSet>();
        missing.AddValue("Version", 3);
        missing.AddValue("Comparer", EqualityComparer<int>.Default, typeof(IEqualityComparer<int>));
        missing.AddValue("Capacity", 7);
        var ex = Assert.Throws<SerializationException>(() => new RestoredSet(missing).OnDeserialization(null));
        Assert.Equal("MissingKeys", ex.Message);
        ErrorAssert.Throws<ArgumentNullException>(() => new IntSet().GetObjectData(null!, default), param: "info");
    }

    [Fact]
    public void DataContractSerializerRoundTripsTheList()
    {
        var list = new IntList(new[] { 3, 1, 2 });
        var serializer = new DataContractSerializer(typeof(IntList));
        using var stream = new MemoryStream();
        serializer.WriteObject(stream, list);
        stream.Position = 0;
        var restored = (IntList)serializer.ReadObject(stream)!;
        Assert.Equal(new[] { 3, 1, 2 }, restored.ToArray());
        Assert.Equal(list.version, restored.version);
    }
}
