/*
 * Pins how the identifier struct of reference records treats missing text, equality, hashing and
 * conversion to a string. Null text and empty text both report IsNull, yet they are two different
 * values, and the tests come back to that difference for comparison, dictionary keys and new
 * records. Each test builds its own values and shares no state.
 */
using Brask.Reference;

namespace Brask.Reference.Tests.Records;

public class EntityRefIdTests
{
    [Fact]
    public void AbsentAndEmptyAreBothNullAndHashToZeroButDiffer()
    {
        var absent = new EntityRefId(null);
        var empty = new EntityRefId("");
        Assert.True(absent.IsNull);
        Assert.True(empty.IsNull);
        Assert.Equal(0, absent.GetHashCode());
        Assert.Equal(0, empty.GetHashCode());
        Assert.False(absent == empty);
        Assert.True(absent != empty);
        Assert.False(absent.Equals(empty));
        Assert.True(absent == new EntityRefId(null));
    }

    /// <summary>
    /// EntityRefId.Null carries empty text, not null text, so it differs from default(EntityRefId).
    /// </summary>
    [Fact]
    public void NullEqualsTheEmptyIdentifier()
    {
        Assert.Equal(new EntityRefId(""), EntityRefId.Null);
        Assert.Equal("", EntityRefId.Null.id);
    }

    [Theory]
    [InlineData("weapon_ak", "weapon_ak", true)]
    [InlineData("weapon_ak", "Weapon_ak", false)]
    [InlineData("a", "a ", false)]
    public void EqualityIsOrdinalAndCaseSensitive(string a, string b, bool equal)
    {
        Assert.Equal(equal, new EntityRefId(a) == new EntityRefId(b));
        // The cast selects the object overload, which has to agree with the == operator.
        Assert.Equal(equal, new EntityRefId(a).Equals((object)new EntityRefId(b)));
        // Hashes are compared for equal pairs only, since unequal identifiers may collide.
        if (equal) Assert.Equal(new EntityRefId(a).GetHashCode(), new EntityRefId(b).GetHashCode());
    }

    [Fact]
    public void EqualsWithAnotherTypeOrNothingIsFalse()
    {
        var id = new EntityRefId("x");
        Assert.False(id.Equals("x"));
        Assert.False(id.Equals(null));
    }

    [Fact]
    public void ConvertsToItsText()
    {
        string? text = new EntityRefId("room_test");
        Assert.Equal("room_test", text);
        Assert.Equal("room_test", new EntityRefId("room_test").ToString());
        string? absent = new EntityRefId(null);
        Assert.Null(absent);
    }

    [Fact]
    public void WorksAsHashMapKey()
    {
        // The last two keys share hash 0, so only their inequality keeps them as separate entries.
        var map = new Dictionary<EntityRefId, int> { [new EntityRefId("a")] = 1, [new EntityRefId(null)] = 2, [EntityRefId.Null] = 3 };
        Assert.Equal(1, map[new EntityRefId("a")]);
        Assert.Equal(2, map[default]);
        Assert.Equal(3, map[new EntityRefId("")]);
    }

    [Fact]
    public void AFreshRecordHasAnIdentifierWithoutText()
    {
        var record = new EntityRef();
        Assert.Null(record.id.id);
        Assert.True(record.id.IsNull);
    }
}
