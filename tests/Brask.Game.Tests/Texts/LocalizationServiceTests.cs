/*
 * Tests the Localization service over an in-memory source: lookups by id and context, and the
 * stringsChanged notification sent when source or locale is set. Construction reads the source
 * once, and each SetSourceAndLocale reads it again before it notifies. Several tests pass the
 * current locale and source back in just to trigger a notification. The rest of the notification
 * tests pin down what subscribers may do while it runs and what state a failure leaves behind.
 */
using Brask.Game.Services.Localization;

namespace Brask.Game.Tests.Texts;

public sealed class LocalizationServiceTests
{
    /// <summary>
    /// LID_A has one text without context and one for "menu", and LID_B appears twice with the same
    /// key, so lookups can show both the role of the context and which duplicate wins.
    /// </summary>
    private static Localization Service(out FakeSource source)
    {
        source = new FakeSource().With("en", ("LID_A", "", "plain"), ("LID_A", "menu", "in menu"), ("LID_B", "", "first"), ("LID_B", "", "later"));
        return new Localization(new Locale("en"), source);
    }

    /// <summary>
    /// Without a default, an empty or null id gives a fixed text and an unknown id gives the id
    /// itself. A supplied default replaces both results, but never a text that exists.
    /// </summary>
    [Fact]
    public void GetStringSafe_never_fails()
    {
        var l = Service(out _);
        Assert.Equal("Null Localize ID", l.GetStringSafe(new LocalizedStringId("", "")));
        Assert.Equal("Null Localize ID", l.GetStringSafe((LocalizedStringId?)null));
        Assert.Equal("LID_MISSING", l.GetStringSafe("LID_MISSING"));
        Assert.Equal("plain", l.GetStringSafe("LID_A"));
        Assert.Equal("dflt", l.GetStringSafe(new LocalizedStringId("", ""), "dflt"));
        Assert.Equal("dflt", l.GetStringSafe(null, "dflt"));
        Assert.Equal("dflt", l.GetStringSafe("LID_MISSING", "dflt"));
        Assert.Equal("in menu", l.GetStringSafe(new LocalizedStringId("LID_A", "menu"), "dflt"));
    }

    [Fact]
    public void Lookups_key_by_id_and_context_and_the_later_entry_wins()
    {
        var l = Service(out _);
        Assert.True(l.Contains("LID_A"));
        Assert.True(l.Contains(new LocalizedStringId("LID_A", "menu")));
        Assert.False(l.Contains(new LocalizedStringId("LID_A", "other")));
        Assert.Equal("later", l.GetString("LID_B"));
        Assert.False(l.TryGetString("LID_C", out _));
        // The error names id, context and locale, and keeps the failed dictionary lookup as its
        // inner exception.
        var e = Assert.Throws<LocalizationEntryNotFoundException>(() => l.GetString(new LocalizedStringId("LID_C", "ctx")));
        Assert.Equal("Entry with id :LID_C and context: ctx cannot be found for locale en", e.Message);
        Assert.IsType<KeyNotFoundException>(e.InnerException);
    }

    [Fact]
    public void A_plain_id_finds_only_the_text_with_an_empty_context()
    {
        // The id exists only under the "menu" context, and a plain string stands for an empty
        // context, so there is no fallback from one to the other.
        var source = new FakeSource().With("en", ("LID_A", "menu", "x"));
        Assert.False(new Localization(new Locale("en"), source).Contains("LID_A"));
    }

    [Fact]
    public void Subscriptions_made_or_dropped_during_a_notification_take_effect_after_it()
    {
        var l = Service(out var source);
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action added = () => calls.Add("added");
        Action again = () => calls.Add("again");
        Action transient = () => calls.Add("transient");
        // Edits the list while it is being notified. The changes are held back, so the first round
        // still calls late and does not call added.
        Action first = () =>
        {
            calls.Add("first");
            if (calls.Count > 1) return;
            l.stringsChanged += added;
            l.stringsChanged -= late;
            l.stringsChanged -= again;
            l.stringsChanged += again;
            l.stringsChanged += transient;
            l.stringsChanged -= transient;
        };
        l.stringsChanged += first;
        l.stringsChanged += again;
        l.stringsChanged += late;
        l.SetSourceAndLocale(l.locale, source);
        Assert.Equal(["first", "again", "late"], calls);
        calls.Clear();
        l.SetSourceAndLocale(l.locale, source);
        // The held changes have been applied in order: late is gone, again was removed and
        // re-added and so now follows added, and transient cancelled itself out.
        Assert.Equal(["first", "added", "again"], calls);
        // One read from the constructor and one from each of the two calls.
        Assert.Equal(3, source.Reads);
    }

    // A null callback takes its place in the list like any other, so the notification fails when it reaches it.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_null_callback_is_kept_and_dropped_like_any_other(bool unsubscribed, bool fails)
    {
        var l = Service(out var source);
        var calls = 0;
        Action? none = null;
        l.stringsChanged += () => calls++;
        l.stringsChanged += none;
        if (unsubscribed) l.stringsChanged -= none;
        // The counting callback comes first and has run in both rows, so calls is 1 even where the
        // null entry then ends the notification with an exception.
        var error = Record.Exception(() => l.SetSourceAndLocale(new Locale("en"), source));
        Assert.Equal(fails, error is NullReferenceException);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_callback_subscribed_twice_runs_twice_and_one_unsubscription_removes_one()
    {
        var l = Service(out var source);
        var n = 0;
        Action count = () => n++;
        l.stringsChanged += count;
        l.stringsChanged += count;
        l.SetSourceAndLocale(l.locale, source);
        Assert.Equal(2, n);
        // Removes one of the two equal subscriptions, so the next round adds 1 and the total goes
        // from 2 to 3.
        l.stringsChanged -= count;
        l.SetSourceAndLocale(l.locale, source);
        Assert.Equal(3, n);
    }

    [Fact]
    public void Changing_the_source_from_a_subscriber_is_refused()
    {
        var l = Service(out var source);
        var other = new FakeSource().With("en", ("LID_A", "", "other"));
        Exception? caught = null;
        l.stringsChanged += () =>
        {
            // Caught inside the callback, so the outer call finishes normally and the exception
            // can be examined afterwards.
            try { l.SetSourceAndLocale(new Locale("en"), other); }
            catch (Exception e) { caught = e; }
        };
        l.SetSourceAndLocale(l.locale, source);
        Assert.IsType<SettingSourceAndLocaleException>(caught);
        Assert.Equal("Can't change source and locale in stringChanged callback", caught!.Message);
        // The refusal comes before anything is changed: both the source and the texts are still
        // the earlier ones.
        Assert.Same(source, l.source);
        Assert.Equal("plain", l.GetString("LID_A"));
    }

    [Fact]
    public void A_throwing_subscriber_still_leaves_the_service_idle()
    {
        var l = Service(out var source);
        var late = 0;
        Action added = () => late++;
        var throws = true;
        l.stringsChanged += () =>
        {
            l.stringsChanged += added;
            if (throws) throw new InvalidOperationException("boom");
        };
        Assert.Throws<InvalidOperationException>(() => l.SetSourceAndLocale(l.locale, source));
        // The failed round must still end the notifying state, or the next call would be refused.
        // It must also apply the held subscription: late becomes 1 because added, subscribed in
        // the first round, runs in the second. The one added in the second round has not run yet.
        throws = false;
        l.SetSourceAndLocale(l.locale, source);
        Assert.Equal(1, late);
    }

    [Fact]
    public void A_failing_source_keeps_the_previous_texts_and_sends_no_notification()
    {
        var l = Service(out _);
        var notified = 0;
        l.stringsChanged += () => notified++;
        // A null map makes the source fail while the new texts are being read.
        var broken = new FakeSource { Map = null };
        Assert.Throws<FailedToLoadLocaleMapException>(() => l.SetSourceAndLocale(new Locale("de"), broken));
        Assert.Equal("plain", l.GetString("LID_A"));
        // Source and locale have already switched when the read fails; only the texts remain from
        // before. After such a failure the locale property therefore does not describe the strings
        // being served.
        Assert.Same(broken, l.source);
        Assert.Equal(new Locale("de"), l.locale);
        Assert.Equal(0, notified);
    }

    [Fact]
    public void A_locale_no_entry_serves_fails_the_service_with_the_sources_error()
    {
        var source = new FakeSource().With("en", ("LID_A", "", "a"));
        // The map knows only "en", so the constructor itself throws, and no service exists without
        // texts.
        var e = Assert.Throws<FailedToFindFileForLocale>(() => new Localization(new Locale("de"), source));
        Assert.EndsWith("de", e.Message);
    }

    [Fact]
    public void String_ids_compare_by_value()
    {
        // The implicit conversion from string gives an empty context. Equals on object does not
        // convert, so a bare string is not equal to an id.
        LocalizedStringId plain = "LID_A";
        Assert.Equal(new LocalizedStringId("LID_A", ""), plain);
        Assert.NotEqual(new LocalizedStringId("LID_A", "x"), plain);
        Assert.False(plain.Equals((object)"LID_A"));
        Assert.Equal(new LocalizedStringId("a", "b").GetHashCode(), new LocalizedStringId("a", "b").GetHashCode());
        // String hash codes differ between processes in .NET, so the expected value is computed in
        // the same run instead of being written as a number.
        Assert.Equal("a".GetHashCode() ^ "b".GetHashCode(), new LocalizedStringId("a", "b").GetHashCode());
        // An id made from a record's absent text still hashes, as the empty text's neighbour.
        Assert.Equal("a".GetHashCode(), new LocalizedStringId("a", null!).GetHashCode());
    }
}
