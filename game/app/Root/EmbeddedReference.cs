using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brask.Reference;

namespace Brask.Game.App.Root;

/// <summary>
/// The reference data built into the executable: the game's build makes the container from content/ and embeds
/// it beside the settings asset, as the bytes of its <c>referenceXml</c> text asset.
/// </summary>
public static class EmbeddedReference
{
    public const string ResourceName = RuntimeGameProperties.ResourceName + ".referenceXml";

    /// <summary>The embedded container's bytes, or none when the build embedded no reference.</summary>
    public static byte[]? ReadBytes(Assembly? assembly = null)
    {
        using var stream = (assembly ?? typeof(EmbeddedReference).Assembly).GetManifestResourceStream(ResourceName);
        if (stream == null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Reads a container into the database, post-load hooks run, as the reference task of the start-up does.</summary>
    public static Reference.Reference Load(byte[] bytes)
    {
        ReferenceInitializer.Init();
        using var stream = new MemoryStream(bytes, writable: false);
        return Reference.Reference.CreateFromStream(stream, shouldCacheReference: true);
    }

    /// <summary>Loads the settings' embedded reference and says in the log how many records it holds and how long it took.</summary>
    public static IReference? LoadAndLog(RuntimeGameProperties properties, IEngineLog log)
    {
        if (properties.referenceXml == null)
        {
            log.Log("Boot: embedded reference: False");
            return null;
        }
        var clock = Stopwatch.StartNew();
        var reference = Load(properties.referenceXml);
        log.Log($"Boot: embedded reference: True, {reference.Count()} records loaded in {clock.ElapsedMilliseconds} ms");
        return reference;
    }

    private sealed record Unclaimed(byte[] Bytes, Reference.Reference Reference);

    // Per boot (one host each): tests boot several roots side by side in one process.
    private static readonly ConditionalWeakTable<object, Unclaimed> s_unclaimed = new();

    /// <summary>Keeps the database the boot read from these bytes for the boot's first reference task.</summary>
    public static void KeepForStartUp(object boot, byte[] bytes, Reference.Reference reference) =>
        s_unclaimed.AddOrUpdate(boot, new Unclaimed(bytes, reference));

    /// <summary>
    /// The database of these bytes for the start-up's reference task: the first call takes the one the boot read from
    /// the same bytes (nothing has used it since), later calls read the bytes again, so each caller gets its own.
    /// </summary>
    public static Reference.Reference Claim(object boot, byte[] bytes)
    {
        lock (s_unclaimed)
        {
            if (s_unclaimed.TryGetValue(boot, out var unclaimed) && s_unclaimed.Remove(boot) && ReferenceEquals(unclaimed.Bytes, bytes))
                return unclaimed.Reference;
        }
        return Load(bytes);
    }
}
