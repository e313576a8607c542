namespace Brask.Demk.Meta.Protocol;

/// <summary>
/// The application's persistent data folder, as the on-device save and the preferences use it: whole files by
/// name (a plain file name, never a path). Writes replace a file atomically.
/// </summary>
public interface IDataFolder
{
    bool Exists(string name);

    /// <summary>Where a file lies, for messages to the player: its full path, or its name where the folder has no path.</summary>
    string PathOf(string name) => name;

    /// <summary>Fails with <see cref="FileNotFoundException"/> when there is no such file.</summary>
    byte[] ReadAllBytes(string name);

    /// <summary>
    /// Reads a whole file of at most <paramref name="maxLength"/> bytes; a larger one fails with
    /// <see cref="IOException"/>. Folders on disk check the length before reading anything.
    /// </summary>
    byte[] ReadAllBytes(string name, long maxLength)
    {
        var bytes = ReadAllBytes(name);
        return bytes.Length <= maxLength ? bytes : throw new IOException($"The file {name} is {bytes.Length} bytes, more than the {maxLength} allowed");
    }

    /// <summary>Writes the whole file; an interrupted write leaves the previous content in place.</summary>
    void WriteAllBytes(string name, byte[] bytes);

    /// <summary>Renames a file within the folder; fails when the target exists.</summary>
    void Move(string name, string newName);

    void Delete(string name);

    IEnumerable<string> List();
}
