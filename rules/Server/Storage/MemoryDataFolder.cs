/*
 * Keeps whole files as byte arrays by name, so code written against IDataFolder runs without a
 * disk. Arrays are cloned on the way in and on the way out, so a caller that changes its own
 * buffer never changes a stored file.
 */
namespace Brask.Demk.Meta.Protocol;

/// <summary>A data folder held in memory, for hosts that keep nothing on disk.</summary>
public sealed class MemoryDataFolder : IDataFolder
{
    /// <summary>
    /// Ordinal order makes List answer in the same order as DiskDataFolder.
    /// </summary>
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public bool Exists(string name) => _files.ContainsKey(name);

    public byte[] ReadAllBytes(string name) =>
        _files.TryGetValue(name, out var bytes) ? (byte[])bytes.Clone() : throw new FileNotFoundException($"Could not find file '{name}'.", name);

    public void WriteAllBytes(string name, byte[] bytes) => _files[name] = (byte[])bytes.Clone();

    public void Move(string name, string newName)
    {
        // Checked before anything is removed, so a refused move leaves both files as they were.
        // Moving a file onto its own name is refused too.
        if (_files.ContainsKey(newName)) throw new IOException($"The file '{newName}' already exists.");
        // The right side runs first: a missing source throws before newName is given an entry.
        _files[newName] = _files.Remove(name, out var bytes) ? bytes : throw new FileNotFoundException($"Could not find file '{name}'.", name);
    }

    public void Delete(string name) => _files.Remove(name);

    /// <summary>
    /// A copy of the names, so a caller may delete or move files while going through the result.
    /// </summary>
    public IEnumerable<string> List() => _files.Keys.ToList();
}
