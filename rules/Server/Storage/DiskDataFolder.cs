using Brask.Reference.Files;

namespace Brask.Demk.Meta.Protocol;

/// <summary>
/// A data folder on disk for hosts without the engine (benchmarks, a game server); writes go through a temporary
/// file, flushed and then renamed over the target, by the same protocol as the engine's data folder.
/// </summary>
public sealed class DiskDataFolder : IDataFolder
{
    public DiskDataFolder(string path)
    {
        this.path = Path.GetFullPath(path);
        Directory.CreateDirectory(this.path);
    }

    public string path { get; }

    // A complete ".tmp" companion left by an interrupted replacement counts: it holds the newest save.
    public bool Exists(string name)
    {
        var target = PathOf(name);
        return File.Exists(target) || File.Exists(SaveFileStream.TmpPathOf(target));
    }

    public byte[] ReadAllBytes(string name) => SaveFile.ReadAllBytes(PathOf(name));

    // The length is checked before anything is read: a huge file would otherwise be taken whole into memory.
    public byte[] ReadAllBytes(string name, long maxLength)
    {
        var target = PathOf(name);
        if (Directory.Exists(target)) throw new IOException($"'{target}' is a folder, not a file");
        var source = File.Exists(target) ? target : SaveFileStream.TmpPathOf(target);
        if (File.Exists(source) && new FileInfo(source).Length is var length && length > maxLength)
            throw new IOException($"'{source}' is {length} bytes, more than the {maxLength} allowed");
        return SaveFile.ReadAllBytes(target);
    }

    public void WriteAllBytes(string name, byte[] bytes) => SaveFile.WriteAllBytes(PathOf(name), bytes);

    // A ".tmp" companion goes along: left behind, it would turn up as the file again, and the next write
    // would replace it, losing the complete data it may hold.
    public void Move(string name, string newName)
    {
        var source = PathOf(name);
        var target = PathOf(newName);
        var sourceTmp = SaveFileStream.TmpPathOf(source);
        if (!File.Exists(source) && File.Exists(sourceTmp))
        {
            File.Move(sourceTmp, target, overwrite: false);
            return;
        }
        File.Move(source, target, overwrite: false);
        if (File.Exists(sourceTmp)) File.Move(sourceTmp, SaveFileStream.TmpPathOf(target), overwrite: false);
    }

    // The ".tmp" companion goes first: left behind, it would bring the deleted file back on the next read.
    // A half-written ".tmp.part" is removed too, so nothing of the file stays in the folder.
    public void Delete(string name)
    {
        var target = PathOf(name);
        var tmp = SaveFileStream.TmpPathOf(target);
        File.Delete(tmp + SaveFileStream.PART_DOT_EXTENSION);
        File.Delete(tmp);
        File.Delete(target);
    }

    public IEnumerable<string> List() => Directory.EnumerateFiles(path).Select(Path.GetFileName).OfType<string>().OrderBy(n => n, StringComparer.Ordinal);

    public string PathOf(string name)
    {
        if (string.IsNullOrEmpty(name) || name != Path.GetFileName(name) || name is "." or "..")
            throw new ArgumentException($"\"{name}\" is not a plain file name inside the data folder", nameof(name));
        return Path.Combine(path, name);
    }
}
