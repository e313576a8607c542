using Xunit.Abstractions;
using Xunit.Sdk;

namespace Brask.Tests.Shared;

/// <summary>
/// Runs the test collections, and the tests of each class, in an order shuffled from the seed in the environment
/// variable BRASK_TEST_SEED, so a test that leans on another's leftovers shows. The same seed gives the same order
/// in every run; without the variable the order is xunit's usual one.
/// </summary>
public sealed class SeededOrder : ITestCaseOrderer, ITestCollectionOrderer
{
    public const string Variable = "BRASK_TEST_SEED";

    public const string TypeName = "Brask.Tests.Shared.SeededOrder";

    /// <summary>The seed, or null when the variable is unset or not a whole number.</summary>
    public static int? Seed => int.TryParse(Environment.GetEnvironmentVariable(Variable), out var seed) ? seed : null;

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
    {
        var usual = testCases.OrderBy(t => t.UniqueID, StringComparer.Ordinal).ToList();
        return Seed is { } seed && usual.Count > 0 ? Shuffle(usual, seed, usual[0].TestMethod.TestClass.Class.Name) : usual;
    }

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var usual = testCollections.OrderBy(c => c.UniqueID).ToList();
        return Seed is { } seed ? Shuffle(usual, seed, "collections") : usual;
    }

    /// <summary>A Fisher–Yates shuffle from the seed and a stable name (string hashes differ from process to process).</summary>
    internal static List<T> Shuffle<T>(List<T> items, int seed, string name)
    {
        var random = new Random(seed ^ StableHash(name));
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
        return items;
    }

    internal static int StableHash(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text) hash = (hash ^ c) * 16777619u;
        return unchecked((int)hash);
    }
}
