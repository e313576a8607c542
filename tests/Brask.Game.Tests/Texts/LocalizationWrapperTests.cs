/*
 * Checks the locale switcher that wraps a Localization: its list of choices, the masking "fake"
 * mode and the choice kept in the preferences. Make builds the whole chain of registry, fake
 * source, inner localization and preferences, and returns the parts a test has to inspect. The
 * wrapper applies the stored choice in its constructor, so a test that seeds one must do so before
 * calling Make.
 */
using Brask.Game.Services.Localization;
using Platform.Engine;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.Texts;

public sealed class LocalizationWrapperTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder and no stored choice
    /// leaks into the next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("brask-wrapper-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private (LocalizationWrapper, PreferencesStore, Localization) Make(PreferencesStore? preferences = null)
    {
        var resources = new ResourceRegistry();
        // The wrapper reads this map from the registry, apart from the map inside the source. Two
        // locales share the file "de" here, yet the list of supported names shows it once.
        resources.Register(LocalizationWrapper.LocaleMapPath, new LocaleMap("m", [new(new Locale("en"), "en"), new(new Locale("de"), "de"), new(new Locale("de", "", "AT"), "de")]));
        var source = new FakeSource { Map = new("m", [new(new Locale("en"), "en"), new(new Locale("de"), "de")]) }
            .With("en", ("L", "", "Level 12")).With("de", ("L", "", "Stufe 12"));
        var inner = new Localization(new Locale("en"), source);
        preferences ??= PreferencesStore.InFolder(_dir);
        return (new LocalizationWrapper(inner, resources, preferences), preferences, inner);
    }

    [Fact]
    public void Fake_masks_every_non_digit_and_keeps_the_automatic_locale()
    {
        var (wrapper, preferences, _) = Make();
        Assert.Equal(["auto", "fake", "en", "de"], wrapper.GetSupportedLocales());
        wrapper.CheatSetLocale("fake");
        // "Level 12" has five letters and a space before the number, which gives six stars, and
        // the digits stay.
        Assert.Equal("******12", wrapper.GetString("L"));
        Assert.True(wrapper.TryGetString("L", out var text));
        Assert.Equal("******12", text);
        Assert.False(wrapper.TryGetString("MISSING", out _));
        Assert.Equal(new Locale("en"), wrapper.locale);
        Assert.Equal("fake", preferences.GetString(LocalizationWrapper.PreferenceKey));
    }

    [Fact]
    public void A_file_name_switches_the_locale_and_an_unknown_name_acts_as_auto_but_is_stored()
    {
        var (wrapper, preferences, inner) = Make();
        wrapper.CheatSetLocale("de");
        Assert.Equal("Stufe 12", wrapper.GetString("L"));
        Assert.Equal(new Locale("de"), inner.locale);
        // Coming from "de", the unknown name brings back the automatic "en" text, while the stored
        // value is still the name as given.
        wrapper.CheatSetLocale("xx");
        Assert.Equal("Level 12", wrapper.GetString("L"));
        Assert.Equal("xx", preferences.GetString(LocalizationWrapper.PreferenceKey));
    }

    [Fact]
    public void The_stored_choice_is_applied_at_construction()
    {
        var preferences = PreferencesStore.InFolder(_dir);
        preferences.SetString(LocalizationWrapper.PreferenceKey, "de");
        var (wrapper, _, _) = Make(preferences);
        Assert.Equal("Stufe 12", wrapper.GetString("L"));
    }
}
