/*
 * Covers how locales are compared, scored against a list, written as text, and derived from the
 * process language. Scoring is the base: FindBestMatchForLocaleInList picks the index with the
 * highest Match score. The language tests follow the other path, from a POSIX locale name to an
 * engine language name and from there to a Locale.
 */
using Brask.Game.Services.Localization;

namespace Brask.Game.Tests.Texts;

public sealed class LocaleTests
{
    /// <summary>
    /// Cuts the region off at the underscore first, then splits the rest at the hyphen:
    /// "zh-Hans_HK" gives zh, Hans and HK. Absent parts become empty, which is not the same as the
    /// wildcard.
    /// </summary>
    private static Locale L(string text)
    {
        // "lang-Script_REGION" as the text form writes it.
        var region = text.Contains('_') ? text[(text.IndexOf('_') + 1)..] : "";
        var rest = text.Contains('_') ? text[..text.IndexOf('_')] : text;
        var script = rest.Contains('-') ? rest[(rest.IndexOf('-') + 1)..] : "";
        return new Locale(rest.Contains('-') ? rest[..rest.IndexOf('-')] : rest, script, region);
    }

    /// <summary>
    /// A full match scores 1110. A wildcard region costs 5 (1105), a wildcard script 50 (1060), and
    /// wildcards throughout 555. One part that differs makes the whole score 0, and an empty region
    /// against US counts as differing.
    /// </summary>
    [Theory]
    [InlineData("en", "en", 1110)]
    [InlineData("*-*_*", "en", 555)]
    [InlineData("*-*_*", "*-*_*", 555)]
    [InlineData("en_US", "en", 0)]
    [InlineData("en-Latn", "en", 0)]
    [InlineData("en_US", "en_*", 1105)]
    [InlineData("zh-Hans_HK", "zh-Hans_HK", 1110)]
    [InlineData("de", "fr", 0)]
    [InlineData("zh-Hans", "zh-*", 1060)]
    public void Match_scores_are_as_specified_and_symmetric(string a, string b, int score)
    {
        Assert.Equal(score, L(a).Match(L(b)));
        Assert.Equal(score, L(b).Match(L(a)));
    }

    /// <summary>
    /// The wildcard stands before the English entry on purpose: en_US scores 555 there and 1105 at
    /// index 2, so taking the first match would be wrong.
    /// </summary>
    private static readonly Locale[] s_map = [new("fr"), new("*", "*", "*"), new("en", "", "*")];

    [Theory]
    [InlineData("en_US", 2)]
    [InlineData("de_DE", 1)]
    [InlineData("fr", 0)]
    public void Best_match_picks_the_highest_score(string locale, int index) =>
        Assert.Equal(index, LocalizationHelper.FindBestMatchForLocaleInList(L(locale), s_map));

    [Fact]
    public void Best_match_fails_with_minus_one_and_keeps_the_earlier_of_a_tie()
    {
        Assert.Equal(-1, LocalizationHelper.FindBestMatchForLocaleInList(new("en"), []));
        Assert.Equal(-1, LocalizationHelper.FindBestMatchForLocaleInList(new("de"), [new("fr"), new("en")]));
        // The only candidate qualifies by language but its region does not match: never chosen.
        Assert.Equal(-1, LocalizationHelper.FindBestMatchForLocaleInList(new("en", "", "US"), [new("en")]));
        // Both English entries score 1110, and the first of them, index 1, is kept.
        Assert.Equal(1, LocalizationHelper.FindBestMatchForLocaleInList(new("en"), [new("fr"), new("en"), new("en")]));
    }

    [Fact]
    public void Text_form_equality_and_null()
    {
        Assert.Equal("zh-Hans_HK", new Locale("zh", "Hans", "HK").ToString());
        Assert.Equal("zh_HK", new Locale("zh", null, "HK").ToString());
        // Null parts count as empty ones in equality and in the text form, while letter case is
        // significant.
        Assert.Equal(Locale.Null, new Locale(null, null, null));
        Assert.True(new Locale("en", null) == new Locale("en", ""));
        Assert.False(new Locale("en") == new Locale("EN"));
        Assert.True(Locale.equalityComparer.Equals(new Locale(new Locale("en", "", "US")), new Locale("en", "", "US")));
    }

    /// <summary>
    /// The encoding after the dot plays no part. For Chinese the region decides the name, and C and
    /// POSIX name no language.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "German")]
    [InlineData("en_US.UTF-8", "English")]
    [InlineData("zh_TW.UTF-8", "ChineseTraditional")]
    [InlineData("zh_CN", "ChineseSimplified")]
    [InlineData("zh_HK", "Chinese(HongKong)")]
    [InlineData("hu_HU", "Hungarian")]
    [InlineData("nb_NO", "Norwegian")]
    [InlineData("C.UTF-8", "Unknown")]
    [InlineData("POSIX", "Unknown")]
    public void The_process_language_maps_to_the_engine_language_names(string posix, string name) =>
        Assert.Equal(name, SystemLanguage.FromPosixLocale(posix));

    [Fact]
    public void The_environment_is_read_in_posix_order()
    {
        // LC_MESSAGES wins over LANG. The lookup is passed in, so the real environment of the
        // process is not involved.
        var env = new Dictionary<string, string?> { ["LANG"] = "fr_FR.UTF-8", ["LC_MESSAGES"] = "de_DE" };
        Assert.Equal("German", SystemLanguage.Current(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Get_locale_uses_the_engine_language_and_else_the_fallback()
    {
        // The getter is static, so it is restored in the finally block; otherwise later tests
        // would see the last replacement, which throws.
        var previous = LocaleGetters.systemLanguage;
        try
        {
            LocaleGetters.systemLanguage = () => "German";
            Assert.Equal(new Locale("de"), LocaleGetters.GetLocale(new Locale("en")));
            // An unknown language name and a getter that throws both lead to the fallback,
            // returned unchanged with its wildcard.
            LocaleGetters.systemLanguage = () => "Klingon";
            Assert.Equal(new Locale("en", "", "*"), LocaleGetters.GetLocale(new Locale("en", "", "*")));
            LocaleGetters.systemLanguage = () => throw new InvalidOperationException();
            Assert.Equal(new Locale("en"), LocaleGetters.GetLocale(new Locale("en")));
            Assert.Equal(new Locale("hu"), LanguageTables.languagesToLocales["Hungarian"]);
        }
        finally
        {
            LocaleGetters.systemLanguage = previous;
        }
    }
}
