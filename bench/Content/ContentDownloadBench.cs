/*
 * Measures two separate things after one shared set-up: moving a big file, and reading
 * localization texts. Setup writes the source file, the entries and their JSON text once, then
 * runs the download, the copy, the JSON read and the dictionary once each and throws if data is
 * lost. Download depends on a World whose steps carry the asynchronous transfer forward, while the
 * text benchmarks work from memory. The method categories pair each group with its own baseline.
 * What goes to disk lives under one temporary folder, which Cleanup deletes.
 */
using BenchmarkDotNet.Attributes;
using Brask.Game.Services.Content;
using Brask.Game.Services.Localization;
using Platform.Engine;

namespace Brask.Bench.Content;

/// <summary>
/// A 50 MB file downloaded through file:// by the web-request back end (frames stepped as fast as they come),
/// beside a plain file copy; and the texts of a 10,000-entry container read into the localization service, beside
/// a plain dictionary built from the same entries.
/// </summary>
[BenchmarkCategory("content-download")]
public class ContentDownloadBench
{
    private const int Megabytes = 50;
    private const int Entries = 10_000;

    private string _dir = null!;
    private string _source = null!;
    private string _url = null!;
    private string _target = null!;
    private string _copyTarget = null!;
    private World _world = null!;
    private WebRequestDownloadableFilesFactory _factory = null!;
    private LocalizationDataContainer _container = null!;
    private string _json = null!;
    private ResourcesLocalizationSource _localizationSource = null!;
    private Localization _localization = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("brask-bench-content-").FullName;
        _source = Path.Combine(_dir, "server", "big.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(_source)!);
        var bytes = new byte[Megabytes * 1024 * 1024];
        // The fixed seed gives the same bytes in every run, and random content lets the comparison
        // below notice misplaced blocks, which a file of zeros would hide.
        new Random(1).NextBytes(bytes);
        File.WriteAllBytes(_source, bytes);
        _url = new Uri(_source).AbsoluteUri;
        _target = Path.Combine(_dir, "AssetsBundles", "big.bundle");
        _copyTarget = Path.Combine(_dir, "copy.bundle");
        _world = new World();
        _factory = new WebRequestDownloadableFilesFactory(new DownloadableFilesDB(Path.Combine(_dir, "cache")));

        // The index in the id keeps the (id, context) pairs distinct, so a dictionary of them
        // holds exactly 10,000 items. Indices divisible by 7 (0, 7, 14 and so on, 1,429 in total)
        // get the context "menu", the rest an empty one.
        _container = new LocalizationDataContainer("en", new LocalizationData
        {
            entries = Enumerable.Range(0, Entries).Select(i => new LocalizationEntry($"LID_TEXT_{i}", i % 7 == 0 ? "menu" : "", $"Text number {i}")).ToList(),
        });
        _json = LocalizationJson.ToJson(w => LocalizationJson.Write(w, _container));
        var resources = new ResourceRegistry();
        resources.Register("LocaleMap", new LocaleMap("m", [new LocaleFilePair(new Locale("en"), "en")]));
        resources.Register("en", _container);
        _localizationSource = new ResourcesLocalizationSource("LocaleMap", resources);
        _localization = new Localization(new Locale("en"), _localizationSource);

        // The download arrives whole, as the copy does; the text file reads back every entry.
        Download();
        Copy();
        if (!File.ReadAllBytes(_target).AsSpan().SequenceEqual(bytes) || new FileInfo(_copyTarget).Length != bytes.Length)
            throw new InvalidOperationException("the download or the copy did not arrive whole");
        if (ReadTextFile().localizationData!.entries!.Count != Entries || Dictionary().Count != Entries)
            throw new InvalidOperationException("the text file did not read back every entry");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Description = "download 50 MB via file://"), BenchmarkCategory("download")]
    public void Download()
    {
        if (File.Exists(_target)) File.Delete(_target);
        var previous = SynchronizationContext.Current;
        // Awaits inside the download capture the context that is current when it starts, so the
        // world's context is set just for that call and the caller's is put back even if the call
        // throws. The loop below then has to step the world, or continuations posted to it would
        // wait forever.
        SynchronizationContext.SetSynchronizationContext(_world.Tasks.Context);
        Task task;
        try { task = _factory.DownloadToFile(_url, _target, new DownloadProgress(), default, false); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
        while (!task.IsCompleted) _world.Step(1 / 60.0);
        // The task is complete here, so this does not block; it rethrows a failed download's own
        // exception, not an AggregateException.
        task.GetAwaiter().GetResult();
    }

    [Benchmark(Baseline = true, Description = "File.Copy 50 MB"), BenchmarkCategory("download")]
    public void Copy() => File.Copy(_source, _copyTarget, overwrite: true);

    [Benchmark(Description = "read the 10,000-entry text file (JSON)"), BenchmarkCategory("texts")]
    public LocalizationDataContainer ReadTextFile() => LocalizationJson.ReadContainer(_json, "en.json");

    [Benchmark(Description = "localization service reads 10,000 texts"), BenchmarkCategory("texts")]
    public void Service() => _localization.SetSourceAndLocale(new Locale("en"), _localizationSource);

    [Benchmark(Baseline = true, Description = "plain dictionary of 10,000 texts"), BenchmarkCategory("texts")]
    public Dictionary<(string, string), string> Dictionary()
    {
        // Sized up front, so growth and rehashing stay out of the baseline.
        var dictionary = new Dictionary<(string, string), string>(_container.localizationData!.entries!.Count);
        foreach (var entry in _container.localizationData.entries) dictionary[(entry.id, entry.context)] = entry.value;
        return dictionary;
    }
}
