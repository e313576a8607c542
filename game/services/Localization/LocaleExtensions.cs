namespace Brask.Game.Services.Localization;

public static class LocaleExtensions
{
    /// <summary>How well two locales match: 0 for no match; language weighs 1000, script 100, region 10, a wildcard half.</summary>
    public static int Match(this Locale l1, Locale l2)
    {
        var language = Part(l1.language, l2.language, 1000);
        if (language == 0) return 0;
        var script = Part(l1.script, l2.script, 100);
        if (script == 0) return 0;
        var region = Part(l1.region, l2.region, 10);
        if (region == 0) return 0;
        return language + script + region;
    }

    // The wildcard test comes first, so "*" against "*" counts as a wildcard.
    private static int Part(string a, string b, int weight)
    {
        if (a == Locale.Wildcard || b == Locale.Wildcard) return weight / 2;
        return string.Equals(a, b, StringComparison.Ordinal) ? weight : 0;
    }
}

public static class LocalizationHelper
{
    /// <summary>The index of the entry that serves the locale best (the earliest of equal scores), or -1.</summary>
    public static int FindBestMatchForLocaleInList(Locale locale, IReadOnlyList<Locale> locales)
    {
        var found = false;
        var best = default(Locale);
        var bestScore = 0;
        foreach (var candidate in locales)
        {
            if (candidate.language != locale.language && candidate.language != Locale.Wildcard) continue;
            var score = candidate.Match(locale);
            if (!found || score > bestScore)
            {
                found = true;
                best = candidate;
                bestScore = score;
            }
        }
        if (!found || bestScore <= 0) return -1;
        for (var i = 0; i < locales.Count; i++)
        {
            if (locales[i] == best) return i;
        }
        return -1;
    }
}
