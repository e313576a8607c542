/*
 * Checks localized text, text format and dropdown bindings against a small table of English and
 * German entries. The constructor hands one localization object to the binder and keeps it in
 * _loc, so a Switch on it is what a bound label reacts to. Most tests follow one path: bind a
 * label, push an id or an argument or switch the locale, then read the label's text. Bindings are
 * registered in Container, and clearing it ends their updates. The later tests cover configuration
 * and argument errors, and where a failure inside an update ends up.
 */
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Binding;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Binding;

[Collection(EngineCollection.Name)]
public sealed class LocalizedTextBindingTests : BindingRig
{
    /// <summary>
    /// Entries are found by id and context together. The pair "id" and "context" has a German entry
    /// and no English one, which gives a missing entry at first and a found one after a switch.
    /// "hello" exists in both locales and differs, so a label that was not refreshed shows up.
    /// </summary>
    private readonly TwoLocaleLocalization _loc = new TwoLocaleLocalization()
        .Add("en", "hello", "", "Hello").Add("de", "hello", "", "Hallo")
        .Add("de", "id", "context", "Kontext")
        .Add("en", "total", "", "Total {sum} of {what}").Add("de", "total", "", "Summe {sum} von {what}")
        .Add("en", "coins", "", "coins").Add("de", "coins", "", "Münzen")
        .Add("en", "gems", "", "gems").Add("de", "gems", "", "Steine");

    /// <summary>
    /// Must run before a test binds, because binding a localized label while the binder has no
    /// localization throws.
    /// </summary>
    public LocalizedTextBindingTests() => Binder.localization = _loc;

    [Fact]
    public void A_missing_entry_shows_id_and_context_until_a_locale_has_it()
    {
        var label = NewLabel();
        // English has no entry for this pair, so the label falls back to the id and the context
        // joined by a space.
        Binder.BindLocalizedTextStatic(label, "id", "context", null, Container);
        Assert.Equal("id context", label.Text);
        // The switch looks the same pair up again, so a missing entry is not remembered as
        // missing.
        _loc.Switch("de");
        Assert.Equal("Kontext", label.Text);
    }

    [Fact]
    public void A_dynamic_binding_follows_its_ids_and_a_switch_before_any_id_clears_the_label()
    {
        var label = NewLabel();
        label.Text = "old";
        // A Subject holds no current value, so the binding starts without an id and the label
        // keeps "old" for now.
        var ids = new Subject<LocalizedStringId?>();
        Binder.BindLocalizedTextDynamic(ids, label, null, Container);
        // English is already the active locale, yet the switch still refreshes the label. With no
        // id received there is nothing to look up, and the text becomes empty.
        _loc.Switch("en");
        Assert.Equal("", label.Text);
        // The id is shown as soon as it arrives, without waiting for a switch.
        ids.OnNext(new LocalizedStringId("hello", ""));
        Assert.Equal("Hello", label.Text);
        _loc.Switch("de");
        Assert.Equal("Hallo", label.Text);
    }

    [Fact]
    public void A_format_rereads_localized_arguments_keeps_plain_ones_and_a_plain_value_keeps_the_localized_id()
    {
        var label = NewLabel();
        label.Text = "untouched";
        // The context is null here, and the entry stored with an empty context is still found.
        // Binding a format writes nothing by itself, so the old text stays until an argument is
        // given.
        var fluent = Binder.BindLocalizedTextStaticFormat(label, "total", null, null, Container);
        Assert.Equal("untouched", label.Text);
        // The number is kept as a plain value, while "what" keeps an id that is translated
        // whenever the text is built.
        fluent.WithArg("sum", 5).WithLocalizedArg("what", new LocalizedStringId("coins", ""));
        Assert.Equal("Total 5 of coins", label.Text);
        // The switch reads both the format and the id behind "what" again: "coins" becomes
        // "Münzen" and 5 stays 5.
        _loc.Switch("de");
        Assert.Equal("Summe 5 von Münzen", label.Text);

        // A plain value shows until the next switch, which reads the name's localized id again.
        fluent.WithArg("what", "stars");
        Assert.Equal("Summe 5 von stars", label.Text);
        // The id given by WithLocalizedArg is still held under "what", so this refresh replaces
        // "stars" with "coins".
        _loc.Switch("en");
        Assert.Equal("Total 5 of coins", label.Text);
    }

    [Fact]
    public void A_format_with_no_arguments_writes_empty_placeholders_at_the_next_switch()
    {
        var label = NewLabel();
        label.Text = "kept";
        Binder.BindLocalizedRichTextStaticFormat(label, "total", "", Container);
        Assert.Equal("kept", label.Text);
        _loc.Switch("de");
        // Both placeholders of "Summe {sum} von {what}" turn into nothing, which leaves two spaces
        // in the middle and one at the end.
        Assert.Equal("Summe  von ", label.Text);
    }

    [Fact]
    public void An_observable_localized_argument_follows_its_ids()
    {
        var label = NewLabel();
        // A ReactiveProperty delivers its current value on subscription, so the label is complete
        // as soon as the chain of calls below ends.
        var what = new ReactiveProperty<LocalizedStringId>(new LocalizedStringId("coins", ""));
        // Observable.Return gives the format id once and completes. Later changes of the label
        // therefore come from the argument, and the completed id stream must not end the binding.
        Binder.BindLocalizedTextDynamicFormat(label, Observable.Return<LocalizedStringId?>(new LocalizedStringId("total", "")), null, Container)
            .WithArg("sum", 2)
            .WithObservableLocalizedArg("what", what, Container);
        Assert.Equal("Total 2 of coins", label.Text);
        what.Value = new LocalizedStringId("gems", "");
        Assert.Equal("Total 2 of gems", label.Text);
    }

    [Fact]
    public void Disposing_the_container_stops_language_updates()
    {
        var label = NewLabel();
        Binder.BindLocalizedTextStatic(label, "hello", "", null, Container);
        // Clearing ends the language subscription but leaves the text alone, so the label still
        // reads "Hello" although a German entry exists.
        Container.Clear();
        _loc.Switch("de");
        Assert.Equal("Hello", label.Text);
    }

    [Fact]
    public void Configuration_errors_name_the_label()
    {
        var label = NewLabel("Caption");
        // Localization is set at this point, so the font id without a font provider is what fails.
        var e = Assert.Throws<TypedBinderConfigurationException>(() => Binder.BindLocalizedTextStatic(label, "hello", "", "bold", Container));
        Assert.Equal("Can't bind localization of Caption (Label) with fontId bold when fontProvider isn't set in typed binder", e.Message);
        Binder.localization = null;
        // The font id is null this time, so no font provider is needed and the missing
        // localization is the error reported.
        e = Assert.Throws<TypedBinderConfigurationException>(() => Binder.BindLocalizedTextStatic(label, "hello", "", null, Container));
        Assert.Equal("Can't bind localization of Caption (Label) when localization isn't set in typed binder", e.Message);
    }

    /// <summary>
    /// Each row holds the call to make, the expected parameter name and the start of the message. A
    /// null message leaves the text unchecked.
    /// </summary>
    public static TheoryData<string, string, string?> BadArguments => new()
    {
        { "static label", "text", null },
        { "static id", "localizationId", "Argument must not be null or empty string." },
        { "static container", "container", null },
        { "dynamic observable", "observable", "observable must not be null when binding localization of Caption (Label)" },
        { "dynamic container", "container", "container must not be null when binding localization of Caption (Label)" },
        { "dynamic format observable", "observableLsid", "Argument must not be null or empty string." },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Argument_checks_name_the_parameter(string which, string param, string? message)
    {
        var label = NewLabel("Caption");
        // The calls are wrapped in delegates so that they run inside the assertion below. The last
        // arm serves the "dynamic format observable" row.
        Action bind = which switch
        {
            "static label" => () => Binder.BindLocalizedTextStatic(null!, "hello", "", null, Container),
            "static id" => () => Binder.BindLocalizedTextStatic(label, "", "", null, Container),
            "static container" => () => Binder.BindLocalizedTextStatic(label, "hello", "", null, null!),
            "dynamic observable" => () => Binder.BindLocalizedTextDynamic(null!, label, null, Container),
            "dynamic container" => () => Binder.BindLocalizedTextDynamic(Observable.Never<LocalizedStringId?>(), label, null, null!),
            _ => () => Binder.BindLocalizedTextDynamicFormat(label, null!, null, Container),
        };
        // ThrowsAny also accepts subclasses, which lets one assertion cover both ArgumentException
        // and ArgumentNullException.
        var e = Assert.ThrowsAny<ArgumentException>(bind);
        Assert.Equal(param, e.ParamName);
        // .NET appends the parameter name to an argument exception's message, so the start is
        // compared and not the whole text.
        if (message is not null) Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_dropdown_over_entries_relabels_its_options_on_a_switch()
    {
        var dropdown = new Platform.Engine.SceneObject("Dropdown").AddComponent<Dropdown>();
        // The index starts at 1, not at the first option, so the check below shows that the
        // dropdown took its value from the property.
        var index = new ReactiveProperty<int>(1);
        Binder.BindRichDropdownToReactiveInt(index, dropdown,
        [
            new LocalizedRichDropdownEntry { id = "hello" },
            new LocalizedRichDropdownEntry { id = "coins" },
            new LocalizedRichDropdownEntry { id = "gems" },
        ], Container);
        // In English "coins" and "gems" read the same as their ids. "Hello" here and the German
        // texts below are what prove the lookup.
        Assert.Equal(new[] { "Hello", "coins", "gems" }, dropdown.Options.Select(o => o.Text));
        Assert.Equal(1, dropdown.Value);
        // The binding works both ways: a choice made in the dropdown is written back to the
        // property.
        dropdown.Value = 2;
        Assert.Equal(2, index.Value);
        _loc.Switch("de");
        Assert.Equal(new[] { "Hallo", "Münzen", "Steine" }, dropdown.Options.Select(o => o.Text));
    }
    // A failure of an apply that a pushed value started, with nobody on the error stream, and an error of any of the
    // text streams go back to the code that pushed the value or signalled the error.
    [Theory]
    [InlineData("dynamic", "font")]
    [InlineData("dynamic", "stream error")]
    [InlineData("dynamic rich", "stream error")]
    [InlineData("dynamic format", "font")]
    [InlineData("dynamic format", "stream error")]
    [InlineData("localized argument", "value")]
    [InlineData("localized argument", "stream error")]
    [InlineData("localized id argument", "stream error")]
    [InlineData("plain argument", "value")]
    [InlineData("plain argument", "stream error")]
    [InlineData("text", "value")]
    [InlineData("text", "stream error")]
    [InlineData("rich text", "stream error")]
    public void A_failure_of_a_text_binding_reaches_the_code_that_pushed_or_signalled_it(string form, string kind)
    {
        var label = NewLabel();
        var boom = new InvalidOperationException("boom");
        // Rows that bind with the font id "bold" fail here as soon as an id is applied.
        Binder.fontProvider = (_, _) => throw boom;
        var ids = new Subject<LocalizedStringId?>();
        var args = new Subject<object?>();
        var lsids = new Subject<LocalizedStringId>();
        var texts = new Subject<string?>();
        // Default actions for the forms driven by ids. The other forms replace them in the switch
        // below with actions on their own stream.
        Action push = () => ids.OnNext(new LocalizedStringId("hello", ""));
        // OnErrorResume reports an error to the subscribers of an R3 stream without ending the
        // stream.
        Action signal = () => ids.OnErrorResume(boom);
        switch (form)
        {
            case "dynamic": Binder.BindLocalizedTextDynamic(ids, label, "bold", Container); break;
            case "dynamic rich": Binder.BindLocalizedRichTextDynamic(ids, label, Container); break;
            case "dynamic format": Binder.BindLocalizedTextDynamicFormat(label, ids, "bold", Container); break;
            case "localized argument":
            case "localized id argument":
                var fluent = Binder.BindLocalizedTextStaticFormat(label, "total", null, null, Container);
                if (form == "localized argument") fluent.WithObservableArg("sum", args, Container);
                else fluent.WithObservableLocalizedArg("what", lsids, Container);
                // The failure comes from turning the argument into text. The "localized id
                // argument" form has just a stream error row, so it does not run this action.
                push = () => args.OnNext(new Thrower(boom));
                signal = form == "localized argument" ? () => args.OnErrorResume(boom) : () => lsids.OnErrorResume(boom);
                break;
            case "plain argument":
                Binder.BindTextFormat(label, FormatString.Of("Total {sum}")).WithObservableArg("sum", args, Container);
                push = () => args.OnNext(new Thrower(boom));
                signal = () => args.OnErrorResume(boom);
                break;
            case "text":
                Binder.BindTextToObservable(args, label, Container);
                push = () => args.OnNext(new Thrower(boom));
                signal = () => args.OnErrorResume(boom);
                break;
            default:
                Binder.BindRichTextToObservableString(texts, label, Container);
                // This form has no "value" row, so the default push is left in place and is not
                // run.
                signal = () => texts.OnErrorResume(boom);
                break;
        }

        // Same compares the instance, so a wrapped or copied exception would fail the test.
        Assert.Same(boom, Record.Exception(kind == "stream error" ? signal : push));
        Assert.Empty(RaisedToSource);
    }

    private sealed class Thrower(Exception failure)
    {
        /// <summary>
        /// Makes a value that can be pushed without trouble and fails once a binding formats it as
        /// text.
        /// </summary>
        public override string ToString() => throw failure;
    }
}
