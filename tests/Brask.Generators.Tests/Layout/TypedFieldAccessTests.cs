/*
 * Checks access to record fields as typed objects by field index, without going through text or
 * bytes. The name is first turned into an index with fieldnameToInt, and the same index then
 * serves fieldTypes, SetFieldValue and GetFieldValue. The static constructor runs the registry
 * before the formatters are looked up.
 */
using Brask.Generators.Tests.Records;
using Brask.Reference;

namespace Brask.Generators.Tests.Layout;

/// <summary>The formatters' typed field table: what a tool that fills records from another source relies on.</summary>
public class TypedFieldAccessTests
{
    static TypedFieldAccessTests() => ReferenceInitializer.Init();

    /// <summary>
    /// Both tables have the same length and share their indices. The types are the declared ones,
    /// so an interface such as IList&lt;string&gt; is reported as it stands and not as a concrete
    /// list.
    /// </summary>
    [Fact]
    public void FieldTypesFollowTheFieldIndexes()
    {
        var formatter = StaticCaches.classFormattersByType[typeof(AbilityRef)];
        Assert.Equal(formatter.fieldnameToInt.Count, formatter.fieldTypes.Count);
        Assert.Equal(typeof(EntityRefId), formatter.fieldTypes[formatter.fieldnameToInt["id"]]);
        Assert.Equal(typeof(List<AbilityTagRef>), formatter.fieldTypes[formatter.fieldnameToInt["tags"]]);
        Assert.Equal(typeof(IList<string>), formatter.fieldTypes[formatter.fieldnameToInt["names"]]);
        Assert.Equal(typeof(int[]), formatter.fieldTypes[formatter.fieldnameToInt["levels"]]);
        Assert.Equal(typeof(IDictionary<EntityRefId, long>), formatter.fieldTypes[formatter.fieldnameToInt["prices"]]);
    }

    [Fact]
    public void SetAndGetGoThroughTheDeclaredField()
    {
        var formatter = StaticCaches.classFormattersByType[typeof(SystemConfigRef)];
        var record = (SystemConfigRef)formatter.CreateInstance();
        int Index(string name) => formatter.fieldnameToInt[name];

        // The value is boxed and must have the field's own type; no text is parsed here.
        formatter.SetFieldValue(record, Index("Count"), 7);
        formatter.SetFieldValue(record, Index("duration"), TimeSpan.FromMinutes(3));
        formatter.SetFieldValue(record, Index("weaponType"), WeaponTypes.Shotgun);
        // Label is a property, yet it is set and read through an index just like a field.
        formatter.SetFieldValue(record, Index("Label"), "shown");
        formatter.SetFieldValue(record, Index("name"), null);

        Assert.Equal(7, record.Count);
        Assert.Equal(TimeSpan.FromMinutes(3), record.duration);
        Assert.Equal(WeaponTypes.Shotgun, record.weaponType);
        Assert.Equal("shown", record.Label);
        Assert.Equal(7, formatter.GetFieldValue(record, Index("Count")));
        Assert.Equal("shown", formatter.GetFieldValue(record, Index("Label")));
        Assert.Null(formatter.GetFieldValue(record, Index("name")));
    }

    /// <summary>
    /// Unlike the text operations, which ignore an unknown index, typed access throws. Valid
    /// indices run from 0 to fieldTypes.Count - 1, so the count itself and -1 are the nearest wrong
    /// ones.
    /// </summary>
    [Fact]
    public void AWrongTypeOrIndexFails()
    {
        var formatter = StaticCaches.classFormattersByType[typeof(SystemConfigRef)];
        var record = formatter.CreateInstance();
        Assert.Throws<InvalidCastException>(() => formatter.SetFieldValue(record, formatter.fieldnameToInt["Count"], "seven"));
        Assert.Throws<ArgumentOutOfRangeException>(() => formatter.GetFieldValue(record, formatter.fieldTypes.Count));
        Assert.Throws<ArgumentOutOfRangeException>(() => formatter.SetFieldValue(record, -1, null));
    }
}
