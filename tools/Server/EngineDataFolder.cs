using Brask.Demk.Meta.Protocol;
using Platform.Engine.Storage;

namespace Brask.Tools.Server;

/// <summary>
/// The on-device server's files, kept in the engine's data folder: paths come from <see cref="DataFolder"/>
/// and every write goes through <see cref="AtomicFile"/>, the folder's one temporary-file protocol.
/// </summary>
public sealed class EngineDataFolder : IDataFolder
{
    /// <summary>The saves, one per on-device player id, and the damaged ones set aside beside them.</summary>
    public static readonly DataFile Saves = DataFolder.Declare(OfflineSaveStorage.GameStateIDKey + "_", "the on-device save (OfflineSaveStorage)", isPrefix: true);

    // An explicit type initializer: the declaration is made by the first use of the type, not by a read of the field.
    static EngineDataFolder()
    {
    }

    public EngineDataFolder(string path) => this.path = Path.GetFullPath(path);

    public string path { get; }

    public bool Exists(string name) => AtomicFile.Exists(PathOf(name));

    public byte[] ReadAllBytes(string name) => AtomicFile.ReadAllBytes(PathOf(name));

    public byte[] ReadAllBytes(string name, long maxLength) => AtomicFile.ReadAllBytes(PathOf(name), maxLength);

    public void WriteAllBytes(string name, byte[] bytes) => AtomicFile.WriteAllBytes(PathOf(name), bytes);

    // A complete ".tmp" companion goes along: left behind, it would turn up as the file again.
    public void Move(string name, string newName)
    {
        var source = PathOf(name);
        var target = PathOf(newName);
        var sourceTmp = source + AtomicFile.TemporarySuffix;
        if (!File.Exists(source) && File.Exists(sourceTmp))
        {
            File.Move(sourceTmp, target, overwrite: false);
            return;
        }
        File.Move(source, target, overwrite: false);
        if (File.Exists(sourceTmp)) File.Move(sourceTmp, target + AtomicFile.TemporarySuffix, overwrite: false);
    }

    public void Delete(string name)
    {
        var target = PathOf(name);
        File.Delete(target + AtomicFile.TemporarySuffix + AtomicFile.PartSuffix);
        File.Delete(target + AtomicFile.TemporarySuffix);
        File.Delete(target);
    }

    public IEnumerable<string> List() =>
        Directory.EnumerateFiles(path).Select(Path.GetFileName).OfType<string>().OrderBy(n => n, StringComparer.Ordinal);

    private string PathOf(string name) => DataFolder.PathOf(name, path);
}
