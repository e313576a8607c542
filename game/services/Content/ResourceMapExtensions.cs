/*
 * Answers which assets a set holds and which bundles a request needs. Names are matched exactly,
 * by a linear scan that takes the first hit, and turned into indices; the bundle queries expand
 * sets to assets and pass the lot to BundlesFor. An unknown set name contributes nothing, whereas
 * an unknown asset name throws.
 */
namespace Brask.Game.Services.Content;

/// <summary>The catalogue's query API.</summary>
public static class ResourceMapExtensions
{
    public static int FirstIndexOf<T>(this IEnumerable<T> sequence, Func<T, bool> predicate)
    {
        var index = sequence.FirstIndexOfOrNegative(predicate);
        return index >= 0 ? index : throw new InvalidOperationException("Item not found");
    }

    /// <summary>
    /// Gives -1 for an empty sequence or no match, and stops at the first hit.
    /// </summary>
    public static int FirstIndexOfOrNegative<T>(this IEnumerable<T> sequence, Func<T, bool> predicate)
    {
        var i = 0;
        foreach (var item in sequence)
        {
            if (predicate(item)) return i;
            i++;
        }
        return -1;
    }

    public static IEnumerable<string> GetAllAssetsInSet(this IResourceMap data, string set)
    {
        var index = data.sets.FirstIndexOfOrNegative(s => string.Equals(s.name, set, StringComparison.Ordinal));
        return index < 0 ? Enumerable.Empty<string>() : data.GetAllAssetsInSet(index);
    }

    public static IEnumerable<string> GetAllAssetsInSet(this IResourceMap data, int setIndex)
    {
        // Runs only as the result is enumerated, so a bad set index throws then and not at the
        // call.
        foreach (var asset in data.sets[setIndex].assets) yield return data.assets[asset].name;
    }

    public static IEnumerable<int> GetAllAssetIndicesInSet(this IResourceMap data, string set)
    {
        var index = data.sets.FirstIndexOfOrNegative(s => string.Equals(s.name, set, StringComparison.Ordinal));
        return index < 0 ? Enumerable.Empty<int>() : data.sets[index].assets;
    }

    public static IEnumerable<int> GetAllAssetIndicesInSet(this IResourceMap data, int setIndex)
    {
        foreach (var asset in data.sets[setIndex].assets) yield return asset;
    }

    public static ISet<int> GetAllBundlesIndicesForRequest(this IResourceMap data, IEnumerable<int> sets, IEnumerable<int> assets)
    {
        var indices = sets.SelectMany(data.GetAllAssetIndicesInSet).Concat(assets);
        return BundlesFor(data, indices);
    }

    public static ISet<int> GetAllBundlesIndicesForRequest(this IResourceMap data, IEnumerable<string> sets, IEnumerable<string> assets)
    {
        // Lazy as well: an unknown asset name throws while BundlesFor enumerates the indices.
        var indices = sets.SelectMany(data.GetAllAssetIndicesInSet)
            .Concat(assets.Select(a => data.assets.FirstIndexOf(x => string.Equals(x.name, a, StringComparison.Ordinal))));
        return BundlesFor(data, indices);
    }

    // Dependencies are one level deep: the catalogue lists everything each bundle needs.
    private static ISet<int> BundlesFor(IResourceMap data, IEnumerable<int> assetIndices)
    {
        // The set drops repeats. If assets 3 and 4 both lie in bundle 1, which depends on 0 and 2,
        // the result is 1, 0 and 2.
        var result = new HashSet<int>();
        foreach (var asset in assetIndices)
        {
            var bundle = data.assets[asset].bundle;
            result.Add(bundle);
            foreach (var dependency in data.bundles[bundle].dependencies) result.Add(dependency);
        }
        return result;
    }
}
