using Brask.Game.Debug.UiScenes;

namespace Brask.Game.Tests.Ui.Meta.Screens;

/// <summary>The time formats the menus' timers read, in a fixed shape the tests can compare against.</summary>
internal static class TestTexts
{
    public static SampleLocalization Create()
    {
        var texts = new SampleLocalization();
        foreach (var kind in new[] { "", "_ONLY", "_SHORT" })
        {
            texts.Add("en", "LID_TIME_FORMAT_DAYS" + kind, "{d}d {h}h");
            texts.Add("en", "LID_TIME_FORMAT_HOURS" + kind, "{h}h {m}m");
            texts.Add("en", "LID_TIME_FORMAT_MINUTES" + kind, "{m}m {s}s");
            texts.Add("en", "LID_TIME_FORMAT_SECONDS" + kind, "{s}s");
        }
        return texts;
    }
}
