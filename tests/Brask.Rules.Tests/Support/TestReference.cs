using Brask.Demk.Meta.Protocol;
using Brask.Reference;

namespace Brask.Rules.Tests.Support;

/// <summary>The in-memory reference database of the rules tests: record objects made in code, listed by ordinal order of the ids.</summary>
public sealed class TestReference : RecordReference
{
    public TestReference(IEnumerable<EntityRef> records, string id = "test") : base(records, id)
    {
    }
}
