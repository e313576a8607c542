using System.Globalization;

namespace Brask.Simulation.Tests;

public class TypesCacheTests
{
    private static string Golden => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Golden", "types-seeds.txt")).ReplaceLineEndings("\n").TrimEnd('\n');

    [Theory]
    [InlineData("")]
    [InlineData("tr-TR")]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    public void The_seed_table_is_the_golden_one_in_every_culture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal(Golden, TypesCache.Dump());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Seeds_are_the_ordinal_position_xor_3539_and_a_foreign_class_has_none()
    {
        var lines = Golden.Split('\n');
        for (var k = 0; k < lines.Length; k++) Assert.EndsWith(" " + (k ^ 3539), lines[k]);
        var names = lines.Select(l => l[..l.LastIndexOf(' ')]).ToArray();
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        Assert.Equal(3539 ^ Array.IndexOf(names, "Brask.Simulation.Effects.AddCoinsEffect"), TypesCache.GetSeed(new AddCoinsEffect()));
        var e = Assert.Throws<InvalidOperationException>(() => TypesCache.GetSeed(new AroundSearchRef()));
        Assert.Contains("Brask.Simulation.Tests.AroundSearchRef", e.Message);
    }
}
