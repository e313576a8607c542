/*
 * Checks how links between records survive being written and loaded. Each test builds records in
 * memory, sends them through Write and Load, and compares instances by identity, since a link must
 * lead to the very record the database returns for that id. The last test edits the bytes between
 * the two steps to make a link point at a record of another class.
 */
using Brask.Generators.Tests.Records;
using Brask.Reference;
using static Brask.Generators.Tests.Container.ContainerHelpers;

namespace Brask.Generators.Tests.Container;

public class LinkTests
{
    [Fact]
    public void RecordsLinkForwardBackwardAndToThemselves()
    {
        var first = Make<DialogStepRef>("first");
        var second = Make<DialogStepRef>("second");
        var third = Make<DialogStepRef>("third");
        first.next = third;   // forward
        third.next = second;  // backward
        second.next = second; // itself
        var db = Load(Write(first, second, third));
        var f = db.Get<DialogStepRef>(new EntityRefId("first"));
        var s = db.Get<DialogStepRef>(new EntityRefId("second"));
        var t = db.Get<DialogStepRef>(new EntityRefId("third"));
        Assert.Same(t, f.next);
        Assert.Same(s, t.next);
        Assert.Same(s, s.next);
    }

    [Fact]
    public void ARecordReachedOnlyThroughALinkIsWrittenAfterTheMapsRecords()
    {
        var start = Make<DialogStepRef>("start");
        start.next = Make<DialogStepRef>("hidden");
        start.next.next = Make<DialogStepRef>("deeper");
        // Serializes a second time only to look at the object table: the map has one record, yet
        // three objects are expected.
        var data = ReferenceSerializer.SerializeToSerializedData(Map(start), 1, 0);
        Assert.Equal(3, data.objectTable.Length);
        var db = Load(Write(start));
        // Records found through links follow the map's own, in the order the chain reaches them.
        Assert.Equal(new[] { "start", "hidden", "deeper" }, db.GetEntities().Keys.Select(k => k.id));
        Assert.Same(db.Get<DialogStepRef>(new EntityRefId("deeper")), db.Get<DialogStepRef>(new EntityRefId("hidden")).next);
    }

    [Fact]
    public void ALinkWithoutARecordReadsBackAsNothing()
    {
        var db = Load(Write(Make<DialogStepRef>("alone")));
        Assert.Null(db.Get<DialogStepRef>(new EntityRefId("alone")).next);
        Assert.Null(db.Get<DialogStepRef>(new EntityRefId("alone")).text);
    }

    [Fact]
    public void LinksDeclaredWithAnAbstractClassHoldAnyConcreteSubclass()
    {
        var list = Make<ConditionsListRef>("list");
        list.conditions = new List<ConditionBaseRef> { Make<ConditionAlwaysMetRef>("always"), new ConditionPlayerLevelRef { id = new EntityRefId("lvl"), level = 5 } };
        // Makes the fallback share its instance with the second list element, so loading must give
        // one object for both places.
        list.fallback = list.conditions[1];
        var db = Load(Write(list));
        var back = db.Get<ConditionsListRef>(new EntityRefId("list"));
        Assert.IsType<ConditionAlwaysMetRef>(back.conditions![0]);
        Assert.Equal(5, Assert.IsType<ConditionPlayerLevelRef>(back.conditions[1]).level);
        Assert.Same(back.conditions[1], back.fallback);
        // Asking for the abstract class returns both subclasses.
        Assert.Equal(new[] { "always", "lvl" }, db.GetAll<ConditionBaseRef>().Select(c => c.id.id));
    }

    [Fact]
    public void ALinkToARecordOfTheWrongClassFails()
    {
        var step = Make<DialogStepRef>("step");
        step.next = Make<DialogStepRef>("other");
        var bytes = Write(step);
        // Turn the linked record into an AbilityTagRef (class id 1): version, count, table, data length, then the data.
        var data = ReferenceSerializer.SerializeToSerializedData(Map(step), 1, 0);
        // With two objects the data starts at 8 + 4 + 4 * 2 + 4 = 24, and objectTable[1] is the
        // offset of the linked record within it. The integer written there replaces that record's
        // class id, while the link from the first record stays as it was.
        BitConverter.TryWriteBytes(bytes.AsSpan(8 + 4 + 4 * data.objectTable.Length + 4 + data.objectTable[1]), 1);
        var e = Assert.Throws<InvalidCastException>(() => Load(bytes));
        // Holding the tag as object lets the cast compile and fail at run time, which yields the
        // runtime's own message to compare with.
        object tag = new AbilityTagRef();
        Assert.Equal(Assert.Throws<InvalidCastException>(() => (DialogStepRef)tag).Message, e.Message);
    }
}
