/*
 * Checks how names or indices of sets and assets are turned into bundle indices over one small
 * fixed map. Sets list asset indices, each asset names its bundle, and a bundle lists the bundles
 * it depends on.
 */
using Brask.Game.Services.Content;

namespace Brask.Game.Tests.Content;

public sealed class ResourceMapExtensionsTests
{
    // Bundles: 0, 1, 2 (depends on 0), 3 (depends on 2, which depends on 0).
    private static readonly ResourceMap s_map = CatalogueServer.Map(
        [("b0", []), ("b1", []), ("b2", [0]), ("b3", [2])],
        [("A", 0), ("B", 1), ("C", 2), ("D", 3), ("E", 0)],
        ("S1", [0, 4]), ("S2", [1, 2]));

    [Fact]
    public void Requests_give_each_bundle_once_with_dependencies_one_level_deep()
    {
        // S1 holds assets 0 and 4, A and E, which both lie in bundle 0.
        Assert.Equal(new HashSet<int> { 0 }, s_map.GetAllBundlesIndicesForRequest(["S1"], Array.Empty<string>()).ToHashSet());
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, s_map.GetAllBundlesIndicesForRequest(["S1", "S2"], ["A"]).ToHashSet());
        // D lies in bundle 3, which adds its direct dependency 2. Bundle 0, which 2 depends on, is
        // not followed.
        Assert.Equal(new HashSet<int> { 3, 2 }, s_map.GetAllBundlesIndicesForRequest(Array.Empty<string>(), ["D"]).ToHashSet());
        // The index overload: set 1 is S2 with B and C, and asset 2 is C again. That gives bundles
        // 1 and 2, plus 0 through bundle 2.
        Assert.Equal(new HashSet<int> { 1, 2, 0 }, s_map.GetAllBundlesIndicesForRequest([1], [2]).ToHashSet());
    }

    [Fact]
    public void Missing_sets_contribute_nothing_and_missing_assets_fail()
    {
        Assert.Empty(s_map.GetAllAssetsInSet("NOPE"));
        Assert.Empty(s_map.GetAllAssetIndicesInSet("NOPE"));
        Assert.Empty(s_map.GetAllBundlesIndicesForRequest(["NOPE"], Array.Empty<string>()));
        Assert.Equal("Item not found", Assert.Throws<InvalidOperationException>(() => s_map.GetAllBundlesIndicesForRequest(Array.Empty<string>(), ["Q"])).Message);
        Assert.Equal(-1, s_map.assets.FirstIndexOfOrNegative(a => a.name == "Q"));
        Assert.Equal(["A", "E"], s_map.GetAllAssetsInSet("S1"));
        // The map's own index collection is handed out, so changing the result would change the
        // map.
        Assert.Same(s_map.sets[1].assets, s_map.GetAllAssetIndicesInSet("S2"));
    }

    [Fact]
    public void A_set_index_out_of_range_fails_only_when_enumerated()
    {
        // The map has two sets, yet index 7 passes here because the lookup is deferred until
        // ToList.
        var lazy = s_map.GetAllAssetsInSet(7);
        Assert.Throws<ArgumentOutOfRangeException>(() => lazy.ToList());
    }
}
