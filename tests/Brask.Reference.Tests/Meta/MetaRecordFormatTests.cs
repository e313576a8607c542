/*
 * Runs RecordLayoutChecks for each row of MetaRecordLayouts.All, once on the record's class id and
 * field order and once on its byte-for-byte round trip through a container.
 */
using Brask.Reference;

namespace Brask.Reference.Tests.Meta;

public class MetaRecordFormatTests
{
    public static TheoryData<string, int, string> Layouts => MetaRecordLayouts.All;

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ClassIdAndStoredFieldOrder(string name, int classId, string fields) =>
        RecordLayoutChecks.CheckLayout(name, classId, fields);

    [Theory]
    [MemberData(nameof(Layouts))]
    public void RoundTripsThroughTheContainerByteForByte(string name, int classId, string fields)
    {
        _ = classId;
        _ = fields;
        RecordLayoutChecks.CheckRoundTrip(name);
    }
}
