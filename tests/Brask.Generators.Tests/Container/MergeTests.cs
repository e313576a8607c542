/*
 * Covers loading a container on top of records that already exist. Merge sets up one existing
 * record "a" and a container with "b" and a newer "a", then deserializes with the chosen
 * preference. In both modes the existing instance must stay in the result; the preference decides
 * whether its fields are overwritten.
 */
using Brask.Generators.Tests.Records;
using Brask.Reference;
using static Brask.Generators.Tests.Container.ContainerHelpers;

namespace Brask.Generators.Tests.Container;

public class MergeTests
{
    private static (OrderedDictionary<EntityRefId, EntityRef> Result, DialogStepRef Existing) Merge(bool preferExisting)
    {
        var existing = Make<DialogStepRef>("a");
        existing.text = "old";
        var incomingA = Make<DialogStepRef>("a");
        incomingA.text = "new";
        var incomingB = Make<DialogStepRef>("b");
        // The link targets the incoming "a", so the tests can see whether it is redirected to the
        // existing instance.
        incomingB.next = incomingA;
        var bytes = Write(incomingB, incomingA);
        var result = ReferenceDeserializer.Deserialize(new MemoryStream(bytes), out _, Map(existing), preferExisting, null);
        return (result, existing);
    }

    [Fact]
    public void ExistingRecordsAreReusedAndKeptWhenPreferred()
    {
        var (result, existing) = Merge(preferExisting: true);
        // The container holds "b" first, but the existing record keeps its place ahead of it.
        Assert.Equal(new[] { "a", "b" }, result.Keys.Select(k => k.id));
        Assert.Same(existing, result[new EntityRefId("a")]);
        Assert.Equal("old", existing.text);
        Assert.Same(existing, ((DialogStepRef)result[new EntityRefId("b")]).next);
    }

    [Fact]
    public void ExistingRecordsAreRefilledWhenNotPreferred()
    {
        var (result, existing) = Merge(preferExisting: false);
        Assert.Same(existing, result[new EntityRefId("a")]);
        Assert.Equal("new", existing.text);
    }
}
