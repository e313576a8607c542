/*
 * Covers the two points where logging could feed back into itself: a stream that logs what is
 * written to it, and the handler that writes to the engine log. Both hold a lock while they write
 * and skip logging when they find it taken. The recording handler is attached to the shared
 * logging control for the length of a test.
 */
using System.Text;
using Brask.Game.Services.Logging;
using LogLevel = Brask.Game.Services.Logging.LogLevel;

namespace Brask.Game.Tests.Services.Logging;

[Collection(EngineCollection.Name)]
public sealed class CaptureTests : IDisposable
{
    private readonly RecordingHandler _handler = new();

    public CaptureTests() => Brask.Game.Services.Logging.Logging.control.SetLogHandler("Capture test", _handler);

    public void Dispose() => Brask.Game.Services.Logging.Logging.control.SetLogHandler("Capture test", null);

    [Fact]
    public void A_captured_stream_logs_what_is_written_except_from_inside_a_console_write()
    {
        var inner = new MemoryStream();
        var stream = new TrackingStream(inner, "Console.Error", LogLevel.Error, 0);
        stream.Write("boom\n"u8.ToArray(), 0, 5);
        Assert.Equal("boom\n", Encoding.UTF8.GetString(inner.ToArray()));
        var record = Assert.Single(_handler.Records, r => r.logger == "Console.Error");
        Assert.Equal(LogLevel.Error, record.level);

        // Holding the lock imitates a write that comes from inside a console write, so the record
        // count must stay at one.
        Assert.True(LogLock<TrackingStream>.TryLock());
        try
        {
            stream.Write("again"u8.ToArray(), 0, 5);
        }
        finally
        {
            LogLock<TrackingStream>.Unlock();
        }
        Assert.Single(_handler.Records, r => r.logger == "Console.Error");

        var euro = "€"u8.ToArray();
        // The euro sign takes three bytes in UTF-8. Passing two leaves an incomplete character,
        // which is logged as U+FFFD instead of throwing.
        stream.Write(euro, 0, 2);
        Assert.Contains(_handler.Records, r => r.logger == "Console.Error" && r.text.Contains('\uFFFD'));
    }

    [Fact]
    public void The_engine_log_output_ignores_what_comes_back_while_it_writes()
    {
        var output = new LogHandlerEngineLog();
        var seen = 0;
        void Echo(Platform.Engine.LogEntry e)
        {
            if (e.Message != "echo") return;
            seen++;
            // The engine log hears its own write; writing again from here must not recurse.
            output.Handle("L", LogLevel.Info, "echo", "echo", null, null, null, -1, null);
        }
        Platform.Engine.EngineLog.Logged += Echo;
        try
        {
            output.Handle("L", LogLevel.Info, "echo", "echo", null, null, null, -1, null);
        }
        finally
        {
            Platform.Engine.EngineLog.Logged -= Echo;
        }
        Assert.Equal(1, seen);
        // The lock must be free after the write, or later records would be ignored too.
        Assert.False(EngineLogLock.locked);
    }
}
