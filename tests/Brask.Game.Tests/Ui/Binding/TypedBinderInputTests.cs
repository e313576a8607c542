/*
 * Checks the bindings that carry text edits, dropdown choices, submit actions and object enabling
 * between engine objects and models. Tests bind through the rig's Binder, change one side and read
 * the other straight away, with no frame stepped in between. Services the binder needs, such as
 * localization or the sound factory, are set before the bind that uses them. The bindings go into
 * the rig's Container, and clearing it is what ends them.
 */
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Binding;

[Collection(EngineCollection.Name)]
public sealed class TypedBinderInputTests : BindingRig
{
    [Fact]
    public void Every_edit_reaches_the_setter_until_disposed()
    {
        var field = new SceneObject("Field").AddComponent<InputField>();
        var seen = new List<string>();
        Binder.BindInputFieldToStringSetter(seen.Add, field, Container);
        field.Text = "a";
        field.Text = "ab";
        field.Text = "abc";
        Container.Clear();
        field.Text = "abcd";
        // Binding alone sends nothing to the setter, or there would be an entry before "a". The
        // missing "abcd" shows that Clear ended the subscription.
        Assert.Equal(new[] { "a", "ab", "abc" }, seen);
    }

    [Fact]
    public void A_reactive_text_and_a_rich_field_follow_each_other_and_an_absent_text_shows_empty()
    {
        var field = new SceneObject("Field").AddComponent<InputField>();
        field.Text = "old";
        var text = new ReactiveProperty<string?>(null);
        // The model wins at bind time: its null replaces "old" and is shown as an empty string.
        Binder.BindRichInputFieldToReactiveString(text, field, Container);
        Assert.Equal("", field.Text);
        field.Text = "typed";
        Assert.Equal("typed", text.Value);
        text.Value = "from model";
        Assert.Equal("from model", field.Text);
    }

    [Fact]
    public void A_dropdown_over_ids_follows_the_collection_and_the_selection()
    {
        Binder.localization = new TwoLocaleLocalization().Add("en", "a", "", "Alpha").Add("en", "b", "", "Beta");
        var dropdown = new SceneObject("Dropdown").AddComponent<Dropdown>();
        var ids = new TestSelectionModel<LocalizedStringId>([new("a", ""), new("b", "")]);
        // Set before the bind, so that the dropdown's Value of 1 below has to come from the
        // binding's first synchronisation.
        ids.selectionIndex.Value = 1;
        Binder.BindRichDropdownToLsidsCollection(ids, dropdown, Container);
        Assert.Equal(new[] { "Alpha", "Beta" }, dropdown.Options.Select(o => o.Text));
        Assert.Equal(1, dropdown.Value);
        ids.Insert(0, new LocalizedStringId("c", "x"));
        // No text is registered for id "c" with context "x", so the label falls back to the two
        // joined by a space.
        Assert.Equal(new[] { "c x", "Alpha", "Beta" }, dropdown.Options.Select(o => o.Text));
        // A move is not followed: the options keep their old order.
        ids.Move(0, 2);
        Assert.Equal(new[] { "c x", "Alpha", "Beta" }, dropdown.Options.Select(o => o.Text));
        dropdown.Value = 2;
        Assert.Equal(2, ids.selectionIndex.Value);
    }

    [Fact]
    public void A_language_switch_after_a_reset_that_left_ids_relabels_no_option_and_raises_nothing()
    {
        var localization = new TwoLocaleLocalization().Add("en", "a", "", "Alpha").Add("de", "a", "", "Anfang");
        Binder.localization = localization;
        var dropdown = new SceneObject("Dropdown").AddComponent<Dropdown>();
        var ids = new TestSelectionModel<LocalizedStringId>([new("a", "")]);
        Binder.BindRichDropdownToLsidsCollection(ids, dropdown, Container);
        var later = NewLabel();
        // Bound after the dropdown, so its change to "Anfang" shows that the language switch
        // really ran while the dropdown stayed empty.
        Binder.BindLocalizedTextStatic(later, "a", "", null, Container);
        // The model still holds one id after this, yet the options are emptied and not refilled.
        ids.Reset([new LocalizedStringId("a", "")]);
        Assert.Empty(dropdown.Options);
        localization.Switch("de");
        Assert.Equal("Anfang", later.Text);
        Assert.Empty(dropdown.Options);
    }

    [Fact]
    public void A_language_switch_relabels_every_entry_even_past_the_options_left()
    {
        var localization = new TwoLocaleLocalization().Add("en", "a", "", "Alpha").Add("en", "b", "", "Beta");
        Binder.localization = localization;
        var dropdown = new SceneObject("Dropdown").AddComponent<Dropdown>();
        Binder.BindRichDropdownToReactiveInt(new ReactiveProperty<int>(0), dropdown,
            [new LocalizedRichDropdownEntry { id = "a", context = "" }, new LocalizedRichDropdownEntry { id = "b", context = "" }], Container);
        // Two entries now face one option. Relabelling goes by entry, so index 1 falls outside the
        // list and the exception leaves through Switch.
        dropdown.Options.RemoveAt(1);
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => localization.Switch("de"));
    }

    [Fact]
    public void Input_messages_name_the_missing_side()
    {
        var field = new SceneObject("Field").AddComponent<InputField>();
        var e = Assert.Throws<ArgumentNullException>(() => Binder.BindRichInputSubmitToAction(null!, field, Container));
        Assert.Equal("action", e.ParamName);
        // Only the start is compared, because ArgumentNullException appends the parameter name to
        // its message.
        Assert.StartsWith("action applicable to view model must not be null when binding Field (InputField)", e.Message);
        e = Assert.Throws<ArgumentNullException>(() => Binder.BindInputFieldToStringSetter(_ => { }, field, null!));
        Assert.StartsWith("container must not be null when binding Field (InputField)", e.Message);
    }

    [Fact]
    public void An_active_target_with_play_at_start_plays_now_and_at_each_enabling_or_only_now_when_once()
    {
        var sounds = new RecordingSounds();
        Binder.uiSoundFactory = sounds;
        var target = new SceneObject("Target");
        Binder.BindSoundToObjectEnablement("a", target, true, false, false, false, false, false, Container);
        Binder.BindSoundToObjectEnablement("b", target, true, false, true, false, false, false, Container);
        Binder.BindSoundToObjectEnablement("c", target, false, false, false, false, false, false, Container);
        target.SetActive(false);
        target.SetActive(true);
        // Sound a plays at the bind and again on the one re-enabling, which makes 2. Sound b has
        // the once flag and stops after the bind, and c has no play at start, so it sounds only on
        // the re-enabling.
        Assert.Equal(2, sounds.Log.Count(l => l == "play a"));
        Assert.Equal(1, sounds.Log.Count(l => l == "play b"));
        Assert.Equal(1, sounds.Log.Count(l => l == "play c"));
    }
}
