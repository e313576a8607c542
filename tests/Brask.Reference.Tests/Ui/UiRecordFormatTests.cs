/*
 * Runs each row of the shared layout table through two checks: class id with field order, and a
 * byte-for-byte round trip.
 */
using Brask.Reference.Tests.Meta;

namespace Brask.Reference.Tests.Ui;

public class UiRecordFormatTests
{
    public static TheoryData<string, int, string> Layouts => UiRecordLayouts.All;

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ClassIdAndStoredFieldOrder(string name, int classId, string fields) =>
        RecordLayoutChecks.CheckLayout(name, classId, fields);

    [Theory]
    [MemberData(nameof(Layouts))]
    public void RoundTripsThroughTheContainerByteForByte(string name, int classId, string fields)
    {
        // The rows carry three values, but the round trip needs only the name.
        _ = classId;
        _ = fields;
        RecordLayoutChecks.CheckRoundTrip(name);
    }
}
