using Platform.Raylib;

namespace Platform.Raylib.Tests;

/// <summary>The message window's lines: every character kept, none wider than the window.</summary>
public sealed class MessageWindowTests
{
    [Theory]
    [InlineData("the data folder /a is in use", 12, new[] { "the data", "folder /a is", "in use" })]
    [InlineData("short", 12, new[] { "short" })]
    // A path longer than a line is cut where it fills one.
    [InlineData("at /tmp/a-very-long-folder-name end", 10, new[] { "at", "/tmp/a-ver", "y-long-fol", "der-name", "end" })]
    [InlineData("", 10, new string[0])]
    public void Wrap_keeps_every_character_within_the_width(string text, int width, string[] expected)
    {
        var lines = MessageWindow.Wrap(text, width, s => s.Length);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(l.Length <= width, l));
    }
}
