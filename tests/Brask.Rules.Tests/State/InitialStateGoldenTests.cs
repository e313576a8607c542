/*
 * Pins the JSON of a newly created game state to a stored file, then checks that reading and
 * writing that JSON changes nothing. A change to the initial values, the standard test records or
 * the encoding shows up as a difference in text.
 */
using System.Text;
using Brask.Rules.Json;
using Brask.Rules.State;
using Brask.Rules.Tests.Support;
using Brask.Rules.Time;

namespace Brask.Rules.Tests.State;

public class InitialStateGoldenTests
{
    /// <summary>
    /// The path starts at the folder the tests run from, so the file must be copied there by the
    /// build.
    /// </summary>
    private static readonly string GoldenPath = Path.Combine(AppContext.BaseDirectory, "Golden", "initial-state.json");

    private static string EncodeInitial()
    {
        // Time and version are fixed arguments, because a clock reading would make the text differ
        // on each run.
        var state = GameStateInitializer.CreateInitial(new GameState(), TestData.Standard(), new OfflineRequestTimeContext(TestData.Instant),
            new TimeOperations(), "1.2.3");
        return RulesJson.CreateRoot().Encode(state);
    }

    [Fact]
    public void Initial_state_encodes_to_the_checked_in_file_exactly()
    {
        // Only line ends at the close of the file are ignored, such as one added by an editor; the
        // rest must match character for character.
        var expected = File.ReadAllText(GoldenPath, Encoding.UTF8).TrimEnd('\n', '\r');
        Assert.Equal(expected, EncodeInitial());
    }

    [Fact]
    public void Decoding_then_encoding_is_byte_identical()
    {
        var json = RulesJson.CreateRoot();
        var text = EncodeInitial();
        var decoded = json.Decode<GameState>(text)!;
        Assert.Equal(Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes(json.Encode(decoded)));
    }
}
