/*
 * Gives a quick check of the basic path: two records that link to each other are written, loaded
 * and written again to the same bytes.
 */
using Brask.Generators.Tests.Records;
using Brask.Reference;
using static Brask.Generators.Tests.Container.ContainerHelpers;

namespace Brask.Generators.Tests.Container;

public class SmokeTests
{
    [Fact]
    public void RoundTrip()
    {
        var a = Make<DialogStepRef>("a");
        var b = Make<DialogStepRef>("b");
        a.next = b; b.next = a; a.text = "hello";
        var bytes = Write(a, b);
        var db = Load(bytes);
        Assert.Equal("hello", db.Get<DialogStepRef>(new EntityRefId("a")).text);
        Assert.Equal(bytes, Write(db.GetEntities()));
    }
}
