using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Brask.Game.App.Root;
using Brask.Tools.Content;

namespace Brask.Bench.Content;

/// <summary>
/// Builds the whole design data set in content/ into the reference container (what every game build does), and
/// loads the built container the way the boot does, hooks included; the boot load counts toward the cold start of
/// 1.5 s to the menu. The peer is System.Text.Json reading the same record files into documents, the first step
/// of any build from them.
/// </summary>
[BenchmarkCategory("content-build")]
public class ContentBuildBench
{
    private string _content = null!;
    private byte[] _bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _content = FindContent();
        var result = ContentBuilder.Build(_content);
        if (!result.Succeeded) throw new InvalidOperationException("content/ does not build: " + result.Errors[0]);
        _bytes = result.Container!;
        // The peer reads every record the build reads.
        if (ParseOnly() != result.Records.Count)
            throw new InvalidOperationException($"the record files hold {ParseOnly()} records, the build read {result.Records.Count}");
        // What the build makes is what the boot reads: the same records.
        var embedded = EmbeddedReference.ReadBytes() ?? throw new InvalidOperationException("The game was built without an embedded reference");
        if (BootLoad() != EmbeddedReference.Load(embedded).Count())
            throw new InvalidOperationException("the container built now and the one the game embedded hold different numbers of records");
    }

    [Benchmark(Description = "build, whole set")]
    public byte[] Build() => ContentBuilder.Build(_content).Container!;

    [Benchmark(Description = "boot load of the container")]
    public int BootLoad() => EmbeddedReference.Load(_bytes).Count();

    [Benchmark(Baseline = true, Description = "System.Text.Json documents of the same files")]
    public int ParseOnly()
    {
        var elements = 0;
        foreach (var file in ContentBuilder.RecordFiles(_content))
        {
            using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(_content, file)),
                new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            elements += document.RootElement.GetProperty("records").GetArrayLength();
        }
        return elements;
    }

    private static string FindContent()
    {
        for (var folder = new DirectoryInfo(Directory.GetCurrentDirectory()); folder != null; folder = folder.Parent)
            if (Directory.Exists(Path.Combine(folder.FullName, "content", ContentBuilder.RecordsFolder))) return Path.Combine(folder.FullName, "content");
        // Run out of process, the benchmark starts in its own build folder inside the bench's binaries.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (Directory.Exists(Path.Combine(folder.FullName, "content", ContentBuilder.RecordsFolder))) return Path.Combine(folder.FullName, "content");
        throw new DirectoryNotFoundException("Run the bench from inside the repository: no content/ folder here or above");
    }
}
