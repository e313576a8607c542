using System.Collections;

namespace Brask.Game.Battle.Level;

/// <summary>Loads wall and roof pieces by path. A path that names nothing leaves a null entry, which fails where the piece is used.</summary>
public static class Loader
{
    public static List<object?> Load(ILevelResources resources, IEnumerable<string> paths)
    {
        return paths.Select(resources.Load).ToList();
    }

    /// <summary>A frame-stepped routine that refills <paramref name="objects"/>, one awaited load per path, in path order.</summary>
    public static IEnumerator LoadAsync(ILevelResources resources, IEnumerable<string> paths, ICollection<object?> objects)
    {
        objects.Clear();
        foreach (var path in paths)
        {
            var request = resources.LoadAsync(path);
            while (!request.IsDone) yield return null;
            objects.Add(request.Asset);
        }
    }
}
