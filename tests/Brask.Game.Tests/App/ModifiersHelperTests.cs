/*
 * Checks how modifier values are put into a description text and what happens when the text, its
 * id or a placeholder has no match. Texts come from an in-memory SwappableTexts, and the engine
 * log is watched during each format case to count errors.
 */
using Brask.Game.Tests.Ui.Meta.Widgets;
using Platform.Engine;
using Portable.Reference.Modifiers;

namespace Brask.Game.Tests.App;

[Collection(EngineCollection.Name)]
public sealed class ModifiersHelperTests
{
    /// <summary>
    /// The values 1 to 6 follow the placeholder order, so {0} to {5} print as 1 to 6 and a swapped
    /// field shows at once.
    /// </summary>
    static readonly ModifierRef First = new() { triggerParam1 = 1, buffParam1 = 2, buffParam2 = 3, buffParam3 = 4, triggerParam2 = 5, buffParam4 = 6 };
    static readonly ModifierRef Second = new() { buffParam1 = 37.5f };
    static readonly ModifierRef Quarter = new() { buffParam1 = 25f };

    public static TheoryData<string, ModifierRef[], string> Cases => new()
    {
        // Ten places per modifier: the second's buff parameter 1 is {11}, and {6} to {9} are zeros.
        { "{0} {1} {2} {3} {4} {5} {9} | {11}", new[] { First, Second }, "1 2 3 4 5 6 0 | 37.5" },
        { "{1}%", new[] { Quarter }, "25%" },
        // Beyond the one modifier's ten places: the text as it is.
        { "{10} more", new[] { Quarter }, "{10} more" },
        { "plain", Array.Empty<ModifierRef>(), "plain" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_modifier_fills_its_ten_places_in_order(string format, ModifierRef[] modifiers, string expected)
    {
        var errors = new List<string>();
        void OnLog(LogEntry e)
        {
            if (e.Level >= LogLevel.Error) errors.Add(e.Message);
        }
        EngineLog.Logged += OnLog;
        try
        {
            var texts = new SwappableTexts(new Dictionary<string, string> { ["desc"] = format });
            Assert.Equal(expected, global::Common.ModifiersHelper.GenerateDescription("desc", modifiers, texts));
        }
        finally
        {
            // Without this the handler would stay on the static event and keep collecting messages
            // from later tests.
            EngineLog.Logged -= OnLog;
        }
        // One error is expected when a text with a placeholder comes back unchanged, as with {10};
        // "plain" has nothing to fill and logs none.
        Assert.Equal(expected == format && format.Contains('{') ? 1 : 0, errors.Count);
    }

    [Fact]
    public void An_empty_id_gives_the_null_text_and_a_missing_text_its_id()
    {
        var texts = new SwappableTexts(new Dictionary<string, string>());
        Assert.Equal("Null Localize ID", global::Common.ModifiersHelper.GenerateDescription("", Array.Empty<ModifierRef>(), texts));
        Assert.Equal("no_text_key", global::Common.ModifiersHelper.GenerateDescription("no_text_key", new[] { First }, texts));
        // Two modifiers of ten places each.
        Assert.Equal(20, global::Common.ModifiersHelper.GetModifiersFormattingParams(new[] { First, Second }).Length);
    }
}
