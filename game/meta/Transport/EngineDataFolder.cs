using Brask.Core.Files;
using Brask.Demk.Meta.Protocol;
using Platform.Engine.Storage;

namespace Brask.Game.Meta.Transport;

/// <summary>
/// The on-device server's files, kept in the engine's data folder: paths come from <see cref="DataFolder"/>
/// and every write goes through <see cref="AtomicFile"/>, the one file-replacement protocol. The game, the
/// tools' local game server and the benchmarks all keep their saves through this one folder.
/// </summary>
public sealed class EngineDataFolder : IDataFolder
{
    /// <summary>The saves, one per on-device player id, and the damaged ones set aside beside them.</summary>
    public static DataFile Saves => DataFolder.Saves;

    /// <summary>The commands of an online session that lost its game server, kept for the player's next session.</summary>
    public static DataFile UnsentCommandsFile => DataFolder.UnsentCommands;

    /// <summary>The kept commands' lines that could not be read, set aside so that the others are still posted.</summary>
    public static DataFile UnreadableUnsentCommandsFile => DataFolder.UnreadableUnsentCommands;

    // Hosts without the engine's start-up (the local game server, benchmarks) hand it a folder of their own.
    public EngineDataFolder(string path)
    {
        this.path = Path.GetFullPath(path);
        Directory.CreateDirectory(this.path);
    }

    public string path { get; }

    // A complete ".tmp" companion left by an interrupted replacement counts: it holds the newest save.
    public bool Exists(string name) => AtomicFile.Exists(PathOf(name));

    // A pipe, a device or a folder in the file's place is refused at once: opening a pipe would wait for a writer.
    public byte[] ReadAllBytes(string name) => AtomicFile.ReadAllBytes(PathOf(name));

    public byte[] ReadAllBytes(string name, long maxLength) => AtomicFile.ReadAllBytes(PathOf(name), maxLength);

    public void WriteAllBytes(string name, byte[] bytes) => AtomicFile.WriteAllBytes(PathOf(name), bytes);

    public void Move(string name, string newName) => AtomicFile.Move(PathOf(name), PathOf(newName));

    public void Delete(string name) => AtomicFile.Delete(PathOf(name));

    public IEnumerable<string> List() =>
        Directory.EnumerateFiles(path).Select(Path.GetFileName).OfType<string>().OrderBy(n => n, StringComparer.Ordinal);

    public string PathOf(string name) => DataFolder.PathOf(name, path);
}
