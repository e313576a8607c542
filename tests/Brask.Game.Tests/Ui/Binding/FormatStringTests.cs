/*
 * Tests FormatString, which turns named placeholders into numbered ones, and the fluent binder
 * calls that fill them. The conversion tests need no engine: they set format and read back
 * stringFormat and propertyNames. The fluent tests pass a converted format to the binder and
 * supply values by name, either once or from an observable, and check the label after each write.
 */
using Brask.Game.Ui.Binding;
using R3;

namespace Brask.Game.Tests.Ui.Binding;

public sealed class FormatStringConversionTests
{
    /// <summary>
    /// A repeated name reuses its first index but is listed again, so names can outnumber indices.
    /// The first colon ends the name, which keeps "HH:mm" whole. Alignment, an empty format and
    /// spaces stop a match, and the text then stays as written.
    /// </summary>
    [Theory]
    [InlineData("Hello {name}!", "Hello {0}!", new[] { "name" })]
    [InlineData("{a} and {b} and {a}", "{0} and {1} and {0}", new[] { "a", "b", "a" })]
    [InlineData("{count:N0} left", "{0:N0} left", new[] { "count" })]
    [InlineData("{when:HH:mm}", "{0:HH:mm}", new[] { "when" })]
    [InlineData("Score {0}", "Score {0}", new[] { "0" })]
    [InlineData("{a,5}", "{a,5}", new string[0])]
    [InlineData("{a:}", "{a:}", new string[0])]
    [InlineData("{ a}", "{ a}", new string[0])]
    [InlineData("{a b}", "{a b}", new string[0])]
    [InlineData(@"\{a} {b}", @"\{a} {0}", new[] { "b" })]
    [InlineData("{{a}}", "{{0}}", new[] { "a" })]
    [InlineData("", "", new string[0])]
    public void Named_placeholders_convert_to_indices_and_back(string named, string indexed, string[] names)
    {
        var f = new FormatString { format = named };
        Assert.Equal(indexed, f.stringFormat);
        Assert.Equal(names, f.propertyNames);
        Assert.Equal(named, f.format);
    }

    [Fact]
    public void A_new_format_is_empty()
    {
        var f = new FormatString();
        Assert.Equal("", f.format);
        Assert.Empty(f.propertyNames);
    }

    [Theory]
    [InlineData("{a,5}")]
    [InlineData(@"\{a} {b}")]
    public void Braces_the_pattern_does_not_convert_fail_only_when_formatted(string named)
    {
        var f = new FormatString { format = named };
        // .NET needs a number after an opening brace and does not treat a backslash as an escape,
        // so the leftover "{a" makes string.Format throw. Setting the format has raised nothing
        // before that.
        Assert.Throws<FormatException>(() => string.Format(null, f.stringFormat, new object?[f.propertyNames.Length]));
    }

    [Fact]
    public void Writing_nothing_keeps_the_previous_pair()
    {
        var f = new FormatString { format = "x {a}" };
        // The setter throws before it stores anything, so the old text and names still belong
        // together.
        Assert.ThrowsAny<ArgumentException>(() => f.format = null!);
        Assert.Equal("x {0}", f.stringFormat);
    }
}

[Collection(EngineCollection.Name)]
public sealed class FormatStringFluentTests : BindingRig
{
    [Fact]
    public void Total_then_partial_then_repeated_names()
    {
        var label = NewLabel();
        label.Text = "before";
        var total = Binder.BindTextFormat(label, FormatString.Of("Total: {sum}"));
        // Creating the binding writes nothing; the label changes with the first argument.
        Assert.Equal("before", label.Text);
        total.WithArg("sum", 5);
        Assert.Equal("Total: 5", label.Text);

        var xy = Binder.BindTextFormat(label, FormatString.Of("x {a} y {b}")).WithArg("a", 1);
        // An argument not yet given formats as an empty string.
        Assert.Equal("x 1 y ", label.Text);
        xy.WithArg("b", 2);
        Assert.Equal("x 1 y 2", label.Text);

        Binder.BindTextFormat(label, FormatString.Of("{a} / {a}")).WithArg("a", 7);
        Assert.Equal("7 / 7", label.Text);
    }

    [Fact]
    public void A_name_that_is_no_placeholder_is_an_index_error_and_changes_nothing()
    {
        var label = NewLabel();
        var fluent = Binder.BindTextFormat(label, FormatString.Of("Total: {sum}")).WithArg("sum", 1);
        // The unknown name fails while its index is looked up, before the label is rewritten.
        Assert.Throws<IndexOutOfRangeException>(() => fluent.WithArg("other", 2));
        Assert.Equal("Total: 1", label.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_value_shows_its_text_and_an_absent_one_shows_null_on_either_label(bool rich)
    {
        var label = NewLabel();
        var values = new Subject<object?>();
        if (rich) Binder.BindRichTextToObservable(values, label, Container);
        else Binder.BindTextToObservable(values, label, Container);
        var shown = new List<string>();
        // A null between real values shows as "<null>" and must not end the subscription.
        foreach (var v in new object?[] { true, null, 3, false })
        {
            values.OnNext(v);
            shown.Add(label.Text);
        }
        Assert.Equal(new[] { "True", "<null>", "3", "False" }, shown);
        Assert.Empty(RaisedToSource);
    }

    [Fact]
    public void Two_observables_rewrite_with_the_latest_of_both_and_numbers_use_the_invariant_culture()
    {
        var label = NewLabel();
        var count = new ReactiveProperty<int>(1);
        var ratio = new ReactiveProperty<float>(0.5f);
        // A ReactiveProperty emits its current value on subscribing, so the text is complete at
        // once. The invariant culture makes 0.5 appear with a point on every machine.
        Binder.BindRichTextFormat(label, FormatString.Of("{count} at {ratio:0.0}"))
            .WithObservableArg("count", count, Container)
            .WithObservableArg("ratio", ratio, Container);
        Assert.Equal("1 at 0.5", label.Text);
        count.Value = 3;
        Assert.Equal("3 at 0.5", label.Text);
        // Clearing the container ends the subscriptions, so the 9 never reaches the label.
        Container.Clear();
        count.Value = 9;
        Assert.Equal("3 at 0.5", label.Text);
    }
}
