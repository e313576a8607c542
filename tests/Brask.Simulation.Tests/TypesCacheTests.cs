/*
 * Pins the class-to-seed table of TypesCache against a golden text file that holds one class name
 * and seed per line. The dump must equal that file under each listed culture, each seed must
 * follow from its line's position, and a reflection scan must find the same classes as the table.
 * A class that sorts into the middle shifts the positions, and so the seeds, of those after it.
 */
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
    public void Seeds_are_the_ordinal_position_xor_3539_and_a_foreign_class_fails_the_lookup()
    {
        var lines = Golden.Split('\n');
        for (var k = 0; k < lines.Length; k++) Assert.EndsWith(" " + (k ^ 3539), lines[k]);
        var names = lines.Select(l => l[..l.LastIndexOf(' ')]).ToArray();
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        // The invariant culture's order, which a peer could use, gives the same table.
        Assert.Equal(names.Order(StringComparer.InvariantCulture), names);
        Assert.Equal(3539 ^ Array.IndexOf(names, "Brask.Simulation.Effects.AddCoinsEffect"), TypesCache.GetSeed(new AddCoinsEffect()));
        Assert.Throws<KeyNotFoundException>(() => TypesCache.GetSeed(new AroundSearchRef()));
    }

    [Fact]
    public void The_table_holds_every_class_of_the_four_bases_and_the_unit_effect_interface_takes_its_seed()
    {
        Type[] bases = [typeof(IEffectState), typeof(EffectRef), typeof(UnitRef), typeof(Event)];
        // The two assemblies must differ, or their classes would be listed twice and the
        // comparison would fail.
        var program = new[] { typeof(IEffectState).Assembly, typeof(EffectRef).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => bases.Any(b => b.IsAssignableFrom(t) || (t.IsGenericTypeDefinition && IsGenericOf(t, b))))
            .Select(t => t.FullName)
            .Order(StringComparer.Ordinal);
        Assert.Equal(program, TypesCache.Types.Select(t => t.FullName).Order(StringComparer.Ordinal));
        Assert.Equal(16 ^ 3539, TypesCache.GetSeed(typeof(IEffectOnPlayer)));
        Assert.Equal(17 ^ 3539, TypesCache.GetSeed(typeof(IEffectState)));
    }

    private static bool IsGenericOf(Type definition, Type root) =>
        root.IsAssignableFrom(definition.GetGenericArguments().Length == 1 ? TryClose(definition) : definition);

    /// <summary>
    /// Closes a one-parameter generic with its class constraint, or with object if it has none.
    /// Arguments that break another constraint raise ArgumentException, and the open definition is
    /// tested instead.
    /// </summary>
    private static Type TryClose(Type definition)
    {
        try
        {
            return definition.MakeGenericType(definition.GetGenericArguments()[0].GetGenericParameterConstraints().FirstOrDefault(c => !c.IsInterface) ?? typeof(object));
        }
        catch (ArgumentException)
        {
            return definition;
        }
    }
}
