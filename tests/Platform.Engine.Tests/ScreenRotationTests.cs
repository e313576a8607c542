/*
 * Checks that a screen stores the orientation it is given and reports the change through the
 * engine log, since a desktop window does not turn. The test listens to the static log event while
 * it changes the orientation, then inspects the collected messages.
 */
using Platform.Engine;
using Platform.Engine.Devices;

namespace Platform.Engine.Tests;

public sealed class ScreenRotationTests
{
    [Fact]
    public void A_screen_starts_in_portrait_and_keeps_and_logs_each_orientation_asked_for()
    {
        var screen = new ScreenRotation();
        Assert.Equal(ScreenOrientation.Portrait, screen.Orientation);
        Assert.True(screen.AutorotateToPortrait);
        Assert.False(screen.AutorotateToLandscapeLeft || screen.AutorotateToLandscapeRight || screen.AutorotateToPortraitUpsideDown);

        var log = new List<string>();
        void Record(LogEntry e)
        {
            // The event is static, so entries from elsewhere can arrive too, possibly on other
            // threads: hence the prefix filter and the lock.
            if (e.Message.StartsWith("Screen orientation:", StringComparison.Ordinal)) lock (log) log.Add(e.Message);
        }
        EngineLog.Logged += Record;
        try
        {
            screen.AllowAllOrientations();
            screen.Orientation = ScreenOrientation.AutoRotation;
            Assert.Equal(ScreenOrientation.AutoRotation, screen.Orientation);
            screen.Orientation = ScreenOrientation.Portrait;
        }
        finally
        {
            // Runs even after a failed assertion, as a static event would otherwise keep calling
            // this handler.
            EngineLog.Logged -= Record;
        }
        Assert.Equal(ScreenOrientation.Portrait, screen.Orientation);
        Assert.True(screen.AutorotateToLandscapeLeft && screen.AutorotateToLandscapeRight && screen.AutorotateToPortraitUpsideDown);
        Assert.Contains("Screen orientation: AutoRotation (Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight); the desktop window keeps its own", log);
        Assert.Contains("Screen orientation: Portrait; the desktop window keeps its own", log);
    }
}
