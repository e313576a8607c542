/*
 * Checks how a set of reference records answers lookups. The shared records are given out of
 * order, mix two types and differ in letter case, so one small set serves both the ordering and
 * the lookup tests. The duplicate test builds its own pair, since the constructor itself refuses
 * it.
 */
using Brask.Demk.Meta.Protocol;
using Brask.Reference;
using Portable.Reference;

namespace Brask.Rules.Tests.Server;

public class RecordReferenceTests
{
    private static RecordReference Data() => new(new EntityRef[]
    {
        new RegionRef { id = new("id_b") },
        new CurrencyRef { id = new("id_a") },
        new RegionRef { id = new("ID_c") },
    }, "data");

    [Fact]
    public void Records_list_in_ordinal_order_of_their_ids_whatever_order_they_came_in()
    {
        var data = Data();
        // Ordinal order compares character codes: 'I' (73) comes before 'i' (105), so "ID_c" leads
        // although c follows a and b.
        Assert.Equal(new[] { "ID_c", "id_b" }, data.GetAll<RegionRef>().Select(r => r.id.id));
        Assert.Equal(new[] { "ID_c", "id_a", "id_b" }, data.GetAll<EntityRef>().Select(r => r.id.id));
        Assert.Equal((3, "data"), (data.Count(), data.id));
    }

    [Fact]
    public void Lookups_fail_clearly_and_find_answers_nothing()
    {
        var data = Data();
        Assert.Equal("id_b", data.Get<RegionRef>(new("id_b")).id.id);
        Assert.Contains("'id_x'", Assert.Throws<KeyNotFoundException>(() => data.Get<RegionRef>(new("id_x"))).Message);
        // A record of another type fails with the runtime's own cast error, as a plain cast gives it.
        object currency = data.Get<EntityRef>(new("id_a"));
        // The expected message comes from a real cast of the same object, so the test does not
        // depend on the runtime's wording or language.
        Assert.Equal(Assert.Throws<InvalidCastException>(() => (RegionRef)currency).Message,
            Assert.Throws<InvalidCastException>(() => data.Get<RegionRef>(new("id_a"))).Message);
        // Find gives null both for a record of another type, as here, and for an id that is
        // absent, so null alone does not tell which.
        Assert.Null(data.Find<RegionRef>(new("id_a")));
        Assert.Null(data.Find<RegionRef>(new("id_x")));
    }

    [Fact]
    public void Two_records_with_one_id_are_refused()
    {
        // The two records differ in type, which shows that ids must be unique across the whole set
        // and not just within a type.
        var records = new EntityRef[] { new RegionRef { id = new("id_a") }, new CurrencyRef { id = new("id_a") } };
        Assert.Equal("An item with the same key has already been added. Key: id_a", Assert.Throws<ArgumentException>(() => new RecordReference(records, "x")).Message);
    }
}
