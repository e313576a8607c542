/*
 * Checks the identifier comparer on its own and then through the map a read returns. The direct
 * tests hold it to the equality of EntityRefId and to equal hashes for equal values. The map test
 * writes 10,000 records, reads them on one core or several, and looks each one up by newly built
 * text.
 */
using Brask.Reference;
using Portable.Reference;

namespace Brask.Reference.Tests.Container;

public class IdentifierComparerTests
{
    [Theory]
    [InlineData("weapon_ak", "weapon_ak", true)]
    [InlineData("weapon_ak", "Weapon_ak", false)]
    [InlineData("a", "a ", false)]
    [InlineData("drop_000123", "drop_000124", false)]
    [InlineData("ünit_日本", "ünit_日本", true)]
    [InlineData("", "", true)]
    [InlineData(null, null, true)]
    [InlineData(null, "", false)]
    public void EqualityIsTheIdentifiersOwnAndEqualValuesHashAlike(string? a, string? b, bool equal)
    {
        var comparer = IdentifierComparer.Instance;
        // A copy of the text, so that equality cannot come from the same instance.
        var first = new EntityRefId(a == null ? null : new string(a.AsSpan()));
        var second = new EntityRefId(b);
        Assert.Equal(equal, comparer.Equals(first, second));
        // The comparer must also agree with the identifier's own operator, not just with the
        // expected column.
        Assert.Equal(first == second, comparer.Equals(first, second));
        // Unequal identifiers may share a hash, so hashes are compared only for equal pairs.
        if (equal) Assert.Equal(comparer.GetHashCode(first), comparer.GetHashCode(second));
    }

    [Fact]
    public void AbsentAndEmptyHashToZero()
    {
        Assert.Equal(0, IdentifierComparer.Instance.GetHashCode(new EntityRefId(null)));
        Assert.Equal(0, IdentifierComparer.Instance.GetHashCode(EntityRefId.Null));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheReadMapFindsEveryRecordByAFreshTextAndNoOther(bool parallel)
    {
        const int count = 10_000;
        var written = new OrderedDictionary<EntityRefId, EntityRef>(count);
        for (var i = 0; i < count; i++)
        {
            // Even numbers give ASCII texts (0 is drop_000000), odd ones texts with a two-byte
            // UTF-8 letter (1 is ünit_000001), so both kinds are hashed and compared.
            var id = new EntityRefId((i % 2 == 0 ? "drop_" : "ünit_") + i.ToString("D6"));
            written.Add(id, new SimpleDropRef { id = id, count = i });
        }
        using var stream = new MemoryStream();
        ReferenceSerializer.Serialize(written, stream, count, 1 << 16);
        // With parallelFrom at 1 the size does not keep the read on one core, and without fallBack
        // a parallel read that gives up throws instead of passing on a serial result.
        var read = ReferenceDeserializer.Deserialize(new MemoryStream(stream.ToArray(), writable: false), out _, null, true, null,
            helpers: parallel ? 3 : 0, parallelFrom: 1, fallBack: false);

        Assert.Equal(count, read.Count);
        for (var i = 0; i < count; i++)
        {
            var text = (i % 2 == 0 ? "drop_" : "ünit_") + i.ToString("D6");
            Assert.True(read.TryGetValue(new EntityRefId(text), out var record), text);
            Assert.Equal((long)i, ((SimpleDropRef)record).count);
            // The position must equal the order of writing, also when several threads read.
            Assert.Equal(i, read.IndexOf(new EntityRefId(text)));
        }
        // One past the last number, drop_010000; the next text differs from record 0 only in case.
        Assert.False(read.ContainsKey(new EntityRefId("drop_" + count.ToString("D6"))));
        Assert.False(read.ContainsKey(new EntityRefId("Drop_000000")));
        Assert.False(read.ContainsKey(EntityRefId.Null));
        Assert.False(read.ContainsKey(new EntityRefId(null)));
    }
}
