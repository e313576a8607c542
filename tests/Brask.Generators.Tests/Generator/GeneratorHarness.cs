/*
 * Runs the record formatter generator on source text without touching a project on disk. Run
 * builds a compilation, passes the class id table as an additional file, and returns the
 * generator's diagnostics, the compile errors and the generated sources. The table and the
 * metadata references are loaded once and shared by all runs.
 */
using System.Collections.Immutable;
using Brask.Generators.Reference;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;

namespace Brask.Generators.Tests.Generator;

/// <summary>Runs the record formatter generator over source text in memory.</summary>
internal static class GeneratorHarness
{
    /// <summary>
    /// Read from the test output directory when the class is first used, so the id table has to be
    /// copied there; if it is missing, the class fails to initialize.
    /// </summary>
    public static readonly string Table = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "ReferenceClassIds.txt"));

    /// <summary>
    /// The host lists the runtime's assemblies as paths joined by the platform's path separator.
    /// The assembly that defines EntityRef is appended so that the sample records can derive from
    /// it.
    /// </summary>
    private static readonly ImmutableArray<MetadataReference> References =
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
        .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
        .Append(MetadataReference.CreateFromFile(typeof(Brask.Reference.EntityRef).Assembly.Location))
        .ToImmutableArray();

    /// <summary>
    /// Keeps the generator's own reports apart from errors found when compiling its output, so a
    /// test can tell a rejected input from broken generated code. Sources are keyed by hint name.
    /// </summary>
    public sealed record Result(ImmutableArray<Diagnostic> GeneratorDiagnostics, ImmutableArray<Diagnostic> CompileErrors,
        IReadOnlyDictionary<string, string> Sources);

    /// <summary>
    /// A null table means the real one. With withTable false no additional file is passed at all,
    /// whatever table holds.
    /// </summary>
    public static Result Run(string source, string? table = null, bool withTable = true)
    {
        var compilation = CSharpCompilation.Create("Sample",
            new[] { CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest)) },
            References, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var texts = withTable ? new AdditionalText[] { new InMemoryText("/repo/reference/ReferenceClassIds.txt", table ?? Table) } : Array.Empty<AdditionalText>();
        // The driver gets the source tree's parse options because a compilation rejects trees of
        // differing language versions.
        GeneratorDriver driver = CSharpGeneratorDriver.Create(new[] { new RecordFormatterGenerator().AsSourceGenerator() }, texts,
            (CSharpParseOptions)compilation.SyntaxTrees[0].Options);
        // Drivers are immutable, so the results are found only on the returned instance.
        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        var run = driver.GetRunResult();
        var sources = run.Results.SelectMany(r => r.GeneratedSources).ToDictionary(s => s.HintName, s => s.SourceText.ToString());
        var errors = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToImmutableArray();
        return new Result(diagnostics, errors, sources);
    }

    /// <summary>
    /// Supplies the table as text under a made-up path; nothing is read from disk.
    /// </summary>
    private sealed class InMemoryText(string path, string text) : AdditionalText
    {
        public override string Path => path;

        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(text);
    }
}
