/*
 * Checks that the two-file record store gives back its newest whole record after a reopen and
 * after damage to the newest file. One test writes records of varying length and reopens the store
 * between writes. The other damages the newest file by hand, then expects the earlier record and a
 * next write that spares it. A test case has a temporary folder of its own, deleted in Dispose.
 */
using System.Text;
using Brask.Tools.GameServer;

namespace Brask.Tools.Tests.GameServer;

public sealed class RecordSlotsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brask-record-slots-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Each_write_reads_back_as_the_newest_across_a_reopen_also_when_shorter_than_what_its_slot_held()
    {
        var (slots, text) = RecordSlots.Open(_folder);
        Assert.Null(text);
        // If writes alternate between the two files, the third record (3008 characters) goes over
        // the first (9000) and "{}" over the seven-character one, so leftover bytes of a longer
        // record would show in the reading.
        var written = new[] { new string('a', 9000), "{\"b\":1}", "{\"c\":\"" + new string('é', 3000) + "\"}", "{}" };
        foreach (var record in written)
        {
            slots.Write(record);
            Assert.Equal(record, RecordSlots.Read(_folder).text);
            (slots, _) = RecordSlots.Open(_folder);
        }
        // Two files, each kept at whole pages.
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
        Assert.All(Directory.GetFiles(_folder), f => Assert.Equal(0, new FileInfo(f).Length % 4096));
    }

    // What a write cut short (a power cut, a full disk) can leave in the newest slot.
    public static TheoryData<string> Cuts => new() { "empty", "header only", "half the record", "one byte changed", "header garbled" };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_newest_slot_cut_short_leaves_the_whole_record_before_it(string cut)
    {
        var (slots, _) = RecordSlots.Open(_folder);
        slots.Write("{\"name\":\"Before\"}");
        slots.Write("{\"name\":\"During\"}");
        // Single also proves that the second write left the first one's file alone: exactly one
        // file may hold "During".
        var newest = Directory.GetFiles(_folder).Single(f => File.ReadAllText(f).Contains("During"));
        var bytes = File.ReadAllBytes(newest);
        var header = Array.IndexOf(bytes, (byte)'\n') + 1;
        // The changed byte is the "u" of "During", so the text keeps its length and stays
        // well-formed JSON; only a check of the content can reject it. The last arm, "header
        // garbled", keeps the body whole under an unreadable first line.
        bytes = cut switch
        {
            "empty" => [],
            "header only" => bytes[..header],
            "half the record" => bytes[..(header + 8)],
            "one byte changed" => bytes.Select((b, i) => i == header + 10 ? (byte)'X' : b).ToArray(),
            _ => Encoding.ASCII.GetBytes("2 x y\n").Concat(bytes[header..]).ToArray(),
        };
        File.WriteAllBytes(newest, bytes);

        var (reopened, text) = RecordSlots.Open(_folder);
        Assert.Equal("{\"name\":\"Before\"}", text);
        // The next write goes over the broken slot, not over the whole one.
        reopened.Write("{\"name\":\"After\"}");
        Assert.Equal("{\"name\":\"After\"}", RecordSlots.Read(_folder).text);
        Assert.Contains(Directory.GetFiles(_folder), f => File.ReadAllText(f).Contains("Before"));
    }
}
