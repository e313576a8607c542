/*
 * Reads the caption ids from the embedded reference data and resolves them in English from the
 * repository's text folder. An id, a translation and the absence of braces are required for each
 * listed caption, because a brace would reach the screen as it stands.
 */
using Brask.Game.App.Root;
using Brask.Game.Services.Localization;
using Platform.Engine;
using Portable.Reference;

namespace Brask.Game.Tests.Battle.Hud;

/// <summary>The shipped texts of the battle's captions that are shown as they are, never formatted.</summary>
public sealed class BattleCaptionTextsTests
{
    [Fact]
    public void The_plain_captions_carry_no_format_placeholders()
    {
        var reference = EmbeddedReference.Load(EmbeddedReference.ReadBytes()!);
        var main = reference.GetAll<GameplayCommonRef>().First();
        // Climbs five levels from the test's output directory to reach content/texts, so it
        // depends on the build output depth.
        var texts = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "texts"));
        var resources = new ResourceRegistry();
        BuiltInTexts.RegisterFolder(resources, texts);
        var localization = new Localization(new Locale("en"), new ResourcesLocalizationSource("LocaleMap", resources));
        // The stage intro shows its number in a label of its own beside the caption.
        foreach (var (field, id) in new[]
                 {
                     ("stageIntroCaption", main.stageIntroCaption), ("stageClearedCaption", main.stageClearedCaption),
                     ("stageClearedText", main.stageClearedText), ("selectAbilityDialogCaption", main.selectAbilityDialogCaption),
                     ("medicDialogCaption", main.medicDialogCaption),
                 })
        {
            // The field name is the failure message, telling which caption lacks an id.
            Assert.False(string.IsNullOrEmpty(id), field);
            var text = localization.GetString(id!);
            Assert.False(string.IsNullOrWhiteSpace(text), $"{field} ({id}) has no text");
            Assert.DoesNotContain("{", text);
            // A text equal to its id would mean the lookup echoed the key.
            Assert.NotEqual(id, text);
        }
    }
}
