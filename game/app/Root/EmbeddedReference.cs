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
        var (reference, milliseconds) = TakePreloaded(properties.referenceXml) ?? Timed(properties.referenceXml);
        log.Log($"Boot: embedded reference: True, {reference.Count()} records loaded in {milliseconds} ms");
        return reference;
    }

    private sealed record Loaded(Reference.Reference Reference, long Milliseconds);

    private sealed record Preloading(Task<byte[]?> Bytes, Task<Loaded?> Load);

    private static Preloading? s_preloading;

    /// <summary>
    /// Starts reading the embedded container into the database on a worker thread, for this process's boot to take:
    /// the executable starts it before it opens the window, which keeps the main thread in the driver meanwhile.
    /// The settings then carry these very bytes, so the boot knows the database is theirs.
    /// </summary>
    public static void Preload()
    {
        var bytes = new TaskCompletionSource<byte[]?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var load = Task.Run(() =>
        {
            byte[]? read;
            try
            {
                read = ReadBytes();
                bytes.SetResult(read);
            }
            catch (Exception e)
            {
                bytes.SetException(e);
                throw;
            }
            return read is null ? null : Timed(read);
        });
        Interlocked.Exchange(ref s_preloading, new Preloading(bytes.Task, load));
    }

    /// <summary>The embedded container's bytes: the preload's while one is waiting to be taken, else read now.</summary>
    public static byte[]? Bytes() =>
        Volatile.Read(ref s_preloading) is { } preloading ? preloading.Bytes.GetAwaiter().GetResult() : ReadBytes();

    // The preload's database when it was read from these bytes; taken once, so a later boot reads its own.
    private static Loaded? TakePreloaded(byte[] bytes)
    {
        var preloading = Volatile.Read(ref s_preloading);
        if (preloading is null || !preloading.Bytes.IsCompletedSuccessfully || !ReferenceEquals(preloading.Bytes.Result, bytes)) return null;
        if (Interlocked.CompareExchange(ref s_preloading, null, preloading) != preloading) return null;
        // A failed load fails here as the boot's own load would.
        return preloading.Load.GetAwaiter().GetResult();
    }

    private static Loaded Timed(byte[] bytes)
    {
        var clock = Stopwatch.StartNew();
        var reference = Load(bytes);
        return new Loaded(reference, clock.ElapsedMilliseconds);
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
