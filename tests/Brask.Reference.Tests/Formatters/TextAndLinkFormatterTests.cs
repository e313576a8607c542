/*
 * Pins how texts, identifiers and record links are stored as four-byte little-endian indices into
 * tables kept by the context, with -1 for null. FakeContext hands out indices in order of first
 * use, so several tests register one item first to make the next one land on index 1. The text
 * forms bypass those tables: a link is written as its identifier and resolved again through
 * GetEntity.
 */
using Brask.Reference;

namespace Brask.Reference.Tests.Formatters;

public class TextAndLinkFormatterTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the tables start empty and the
    /// expected indices don't depend on test order.
    /// </summary>
    private readonly FakeContext _context = new();

    [Fact]
    public void TextsAreStringIndicesAndNothingIsMinusOne()
    {
        var f = new StringFormatter();
        _context.GetStringId("first");
        Assert.Equal(new byte[] { 1, 0, 0, 0 }, _context.Bytes(f, "second"));
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, _context.Bytes(f, null));
        Assert.Equal("second", _context.Read(f, new byte[] { 1, 0, 0, 0 }));
        Assert.Null(_context.Read(f, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }));
    }

    [Fact]
    public void TextEqualityIsOrdinalAndNothingEqualsOnlyNothing()
    {
        var f = new StringFormatter();
        Assert.True(f.AreEqual(null, null));
        // Null and empty text stay distinct in equality and in the text form, unlike the number
        // formatters, which read both as zero.
        Assert.False(f.AreEqual(null, ""));
        Assert.False(f.AreEqual("a", "A"));
        Assert.Equal("", f.DeserializeFromString("", _context));
        Assert.Null(f.DeserializeFromString(null, _context));
    }

    [Fact]
    public void IdentifiersAreStoredExactlyAsTheirText()
    {
        var ids = new EntityIdFormatter();
        var texts = new StringFormatter();
        // Both calls share one context, so equal bytes mean the identifier reused the string index
        // already given to the same text.
        Assert.Equal(_context.Bytes(texts, "ak47"), _context.Bytes(ids, new EntityRefId("ak47")));
        Assert.Equal(_context.Bytes(texts, null), _context.Bytes(ids, new EntityRefId(null)));
        Assert.Equal(new EntityRefId("ak47"), _context.Read(ids, _context.Bytes(ids, new EntityRefId("ak47"))));
        Assert.Equal("ak47", ids.SerializeToString(new EntityRefId("ak47")));
        Assert.Equal(new EntityRefId("x"), ids.DeserializeFromString("x", _context));
    }

    [Fact]
    public void LinksAreObjectIndices()
    {
        var f = new EntityRefFormatter<EntityRef>();
        var a = new EntityRef { id = new EntityRefId("a") };
        var b = new EntityRef { id = new EntityRefId("b") };
        _context.GetObjectId(a);
        Assert.Equal(new byte[] { 1, 0, 0, 0 }, _context.Bytes(f, b));
        Assert.Equal(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, _context.Bytes(f, null));
        // The instance comes straight out of the context's object table, hence the identity check.
        Assert.Same(b, _context.Read(f, new byte[] { 1, 0, 0, 0 }));
        Assert.Null(_context.Read(f, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }));
    }

    [Fact]
    public void LinksCompareByIdentifier()
    {
        var f = new EntityRefFormatter<EntityRef>();
        var a = new EntityRef { id = new EntityRefId("a") };
        var otherA = new EntityRef { id = new EntityRefId("a") };
        Assert.True(f.AreEqual(null, null));
        Assert.False(f.AreEqual(null, a));
        Assert.False(f.AreEqual(a, null));
        // Two separate instances with the same id are equal. The comparison of ids is
        // case-sensitive, as the last assertion shows.
        Assert.True(f.AreEqual(a, otherA));
        Assert.False(f.AreEqual(a, new EntityRef { id = new EntityRefId("A") }));
    }

    [Fact]
    public void LinkTextIsTheIdentifierResolvedThroughTheTextContext()
    {
        var f = new EntityRefFormatter<EntityRef>();
        var a = new EntityRef { id = new EntityRefId("a") };
        // Reading link text looks in ById, not in the object table, so the record must be put
        // there first.
        _context.ById[a.id] = a;
        Assert.Equal("a", f.SerializeToString(a));
        Assert.Same(a, f.DeserializeFromString("a", _context));
        // A null link has a binary form but no text form.
        Assert.Throws<ArgumentNullException>(() => f.SerializeToString(null));
    }
}
