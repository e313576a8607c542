/*
 * Checks how command-line arguments become a HostOptions: the values read, the message for bad
 * input, whether the development build is wanted, and what the help lists. Most tests go through
 * HostOptions.Parse, which returns the options with a null error, or null with a message. The last
 * test builds the command itself, and because the option objects are shared, it must set up the
 * default command again before it ends.
 */
using Brask.Game.Host;

namespace Brask.Game.Tests.Window;

/// <summary>
/// xUnit runs the classes of one collection one after another. Another test class that builds the
/// command line needs this same attribute, or its help marks could change in the middle of a test
/// here.
/// </summary>
[Collection(Brask.Game.Tests.Window.HostOptionsCollection.Name)]
public sealed class HostOptionsTests
{
    [Theory]
    [InlineData(new string[0], null, null, null)]
    [InlineData(new[] { "--frames", "120", "--screenshot", "a.png", "--data", "d" }, 120, "a.png", "d")]
    public void Options_parse(string[] args, int? frames, string? shot, string? data)
    {
        var o = HostOptions.Parse(args, out var error);
        Assert.Null(error);
        // Relies on HostOptions comparing by content, since the expected object is a separate
        // instance.
        Assert.Equal(new HostOptions(frames, shot, data), o);
    }

    /// <summary>
    /// A missing number is reported as '', and an empty folder path gets the same message as a
    /// missing one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a positive whole number, not ''.")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number, not '0'.")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a positive whole number, not '-3'.")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file path.")]
    [InlineData(new[] { "--data" }, "--data needs a folder path.")]
    [InlineData(new[] { "--data", "" }, "--data needs a folder path.")]
    [InlineData(new[] { "--fast" }, "Unrecognized command or argument '--fast'.")]
    public void Bad_options_are_named(string[] args, string message)
    {
        Assert.Null(HostOptions.Parse(args, out var error));
        Assert.Equal(message, error);
    }

    // A plain start, with or without the player's own options, plays the player's build; --dev or any option made
    // for developers plays the development build.
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--frames", "10", "--data", "d", "--screenshot", "a.png" }, false)]
    [InlineData(new[] { "--dev" }, true)]
    [InlineData(new[] { "--dev", "--data", "d" }, true)]
    [InlineData(new[] { "--debug-run", "--map", "map_test" }, true)]
    [InlineData(new[] { "--debug-list" }, true)]
    [InlineData(new[] { "--debug-launcher" }, true)]
    [InlineData(new[] { "--keys", "G@10" }, true)]
    [InlineData(new[] { "--ui-scene", "settings" }, true)]
    [InlineData(new[] { "--store-delay", "0" }, true)]
    public void Only_dev_or_a_developer_option_asks_for_the_development_build(string[] args, bool development)
    {
        var o = HostOptions.Parse(args, out var error);
        Assert.Null(error);
        // Being given is what counts, not the value: "--store-delay 0" still asks for the
        // development build.
        Assert.Equal(development, o!.WantsDevelopmentBuild);
    }

    [Fact]
    public void Help_lists_every_declared_option()
    {
        var o = HostOptions.Parse(new[] { "--help" }, out var error);
        Assert.Null(error);
        Assert.IsType<System.CommandLine.Help.HelpAction>(o!.Result!.Action);
        var output = new StringWriter();
        // Invoking the help action writes to this writer, so the text can be searched.
        o.Result.Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
        foreach (var option in HostOptions.Declared) Assert.Contains(option.Name, output.ToString());
    }

    [Fact]
    public void A_release_executables_help_lists_only_the_players_options_and_still_reads_the_others()
    {
        var command = HostOptions.CreateCommand(listsDevelopmentOptions: false);
        var output = new StringWriter();
        command.Parse(["--help"]).Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
        var help = output.ToString();
        // The trailing space keeps a name from matching inside a longer one that begins with it.
        foreach (var option in HostOptions.Declared)
            Assert.True(HostOptions.PlayerOptions.Contains(option) == help.Contains(option.Name + " "), option.Name + " in the help: " + help);
        // Still parsed, so the release build can refuse it by name rather than as an unknown word.
        Assert.Empty(command.Parse(["--dev"]).Errors);
        // Marks the shared options afresh, so the shortened help does not carry over into later
        // tests.
        HostOptions.CreateCommand();
    }
}
