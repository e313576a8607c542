using Brask.Game.Services.Content;
using Brask.Game.Services.Localization;
using Platform.Engine;

namespace Brask.Bench.Content;

/// <summary>
/// A 50 MB file downloaded through file:// by the web-request back end (frames stepped as fast as they come),
/// beside a plain file copy; and the texts of a 10,000-entry container read into the localization service, beside
/// a plain dictionary built from the same entries.
/// </summary>
public sealed class ContentDownloadBench : IBenchmark
{
    private const int Megabytes = 50;
    private const int Entries = 10_000;

    public string Name => "content-download";

    public void Run()
    {
        var dir = Directory.CreateTempSubdirectory("brask-bench-content-").FullName;
        try
        {
            Download(dir);
            Texts();
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static void Download(string dir)
    {
        var source = Path.Combine(dir, "server", "big.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        var bytes = new byte[Megabytes * 1024 * 1024];
        new Random(1).NextBytes(bytes);
        File.WriteAllBytes(source, bytes);
        var url = new Uri(source).AbsoluteUri;
        var target = Path.Combine(dir, "AssetsBundles", "big.bundle");
        using var world = new World();
        var factory = new WebRequestDownloadableFilesFactory(new DownloadableFilesDB(Path.Combine(dir, "cache")));
        var frames = 0;

        void Fetch()
        {
            if (File.Exists(target)) File.Delete(target);
            var previous = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(world.Tasks.Context);
            Task task;
            try { task = factory.DownloadToFile(url, target, new DownloadProgress(), default, false); }
            finally { SynchronizationContext.SetSynchronizationContext(previous); }
            while (!task.IsCompleted)
            {
                world.Step(1 / 60.0);
                frames++;
            }
            task.GetAwaiter().GetResult();
        }

        var copyTarget = Path.Combine(dir, "copy.bundle");
        frames = 0;
        var download = Measure.MedianMs(Fetch, repeats: 5, warmups: 1);
        var framesPerRun = frames / 6;
        var copy = Measure.MedianMs(() => File.Copy(source, copyTarget, overwrite: true), repeats: 5, warmups: 1);
        Measure.Report($"download {Megabytes} MB via file://", $"{download:F1} ms ({Megabytes * 1000 / download:F0} MB/s, ~{framesPerRun} frames)");
        Measure.Report($"File.Copy {Megabytes} MB", $"{copy:F1} ms ({Megabytes * 1000 / copy:F0} MB/s)");
        Measure.Report("download / copy", $"{download / copy:F2}x");
    }

    private static void Texts()
    {
        var container = new LocalizationDataContainer("en", new LocalizationData
        {
            entries = Enumerable.Range(0, Entries).Select(i => new LocalizationEntry($"LID_TEXT_{i}", i % 7 == 0 ? "menu" : "", $"Text number {i}")).ToList(),
        });
        var json = LocalizationJson.ToJson(w => LocalizationJson.Write(w, container));
        var resources = new ResourceRegistry();
        resources.Register("LocaleMap", new LocaleMap("m", [new LocaleFilePair(new Locale("en"), "en")]));
        resources.Register("en", container);
        var source = new ResourcesLocalizationSource("LocaleMap", resources);
        var localization = new Localization(new Locale("en"), source);

        var read = Measure.MedianMs(() => LocalizationJson.ReadContainer(json, "en.json"));
        var service = Measure.MedianMs(() => localization.SetSourceAndLocale(new Locale("en"), source));
        var plain = Measure.MedianMs(() =>
        {
            var dictionary = new Dictionary<(string, string), string>(container.localizationData!.entries!.Count);
            foreach (var entry in container.localizationData.entries) dictionary[(entry.id, entry.context)] = entry.value;
        });
        Measure.Report($"read {Entries}-entry text file (JSON)", $"{read:F2} ms");
        Measure.Report($"localization service reads {Entries} texts", $"{service:F2} ms");
        Measure.Report($"plain dictionary of {Entries} texts", $"{plain:F2} ms");
        Measure.Report("service / dictionary", $"{service / plain:F2}x");
    }
}
