/*
 * Runs the cheat configurator generator over small in-memory sources and inspects what it adds.
 * Both tests go through Run, which hands back the generator's result and the compilation with the
 * generated trees merged in. One checks that unrelated code triggers no output; the other supplies
 * the hand-written declarations and checks the generated types as compiled symbols rather than as
 * text.
 */
using Brask.Generators.Cheats;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Brask.Generators.Tests.Cheats;

public class CheatConfiguratorGeneratorTests
{
    /// <summary>
    /// Compiles one source text with the generator attached. Result lists the generated trees;
    /// Output also holds them, so its diagnostics and symbols cover both the source and the
    /// generated code.
    /// </summary>
    static (GeneratorDriverRunResult Result, Compilation Output) Run(string source)
    {
        // Dynamic assemblies and those loaded from memory have no file to read metadata from, so
        // they are filtered out first.
        var references = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.Location.Length > 0)
            .Select(a => MetadataReference.CreateFromFile(a.Location));
        var compilation = CSharpCompilation.Create("T", [CSharpSyntaxTree.ParseText(source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var driver = CSharpGeneratorDriver.Create(new CheatConfiguratorGenerator()).RunGeneratorsAndUpdateCompilation(compilation, out var output, out _);
        return (driver.GetRunResult(), output);
    }

    [Fact]
    public void A_compilation_without_the_cheat_declaration_gets_nothing()
    {
        var (result, _) = Run("namespace X { public class Record { } }");
        Assert.Empty(result.GeneratedTrees);
    }

    // The least of the hand-written side the family leans on: the generated code must compile against it, with a
    // configurator for every count from 0 to 7 and no AddParam past the seventh.
    [Fact]
    public void The_family_compiles_against_its_declaration_and_stops_at_seven_parameters()
    {
        const string source = """
            using System;
            using System.Collections.Generic;
            namespace Brask.Game.Debug.CheatTree
            {
                public interface ICheatCommandParam { }
                public interface ICheatCommand { }
                public sealed class P<T> : ICheatCommandParam { public P(string n, T d, IEnumerable<T>? o) { } }
                public abstract class CheatConfiguratorBase<TSelf> where TSelf : CheatConfiguratorBase<TSelf> { }
                internal readonly record struct CheatDeclaration(string name, string? path, ICheatCommandParam[] parameters)
                {
                    public CheatDeclaration With<T>(string n, T d, IEnumerable<T>? o) => this with { parameters = [.. parameters, new P<T>(n, d, o)] };
                    public ICheatCommandParam[] Copy() => [.. parameters];
                }
                public static partial class CheatConfigurationUtility
                {
                    internal static ICheatCommand Build(string name, string? path, ICheatCommandParam[] parameters, Action<object?[]> action, Func<object?[], string>? userInfo) => null!;
                }
            }
            """;
        var (result, output) = Run(source);
        Assert.Single(result.GeneratedTrees);
        // Only errors count; a warning in the generated code does not fail the test.
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        for (var n = 0; n <= 7; n++)
        {
            // Generic types carry their arity in the metadata name: n = 0 looks up
            // CheatConfigurator, n = 3 looks up CheatConfigurator`3.
            var type = output.GetTypeByMetadataName("Brask.Game.Debug.CheatTree.CheatConfigurator" + (n == 0 ? "" : "`" + n));
            Assert.NotNull(type);
            // AddParam leads to the next larger configurator, so counts 0 to 6 must have it and 7
            // must not.
            Assert.Equal(n < 7, type!.GetMembers("AddParam").Any());
            // Counts members named p plus one digit. The length check keeps longer names out, so
            // the configurator for three parameters must have exactly three.
            Assert.Equal(n, type.GetMembers().Count(m => m.Name.Length == 2 && m.Name[0] == 'p' && char.IsDigit(m.Name[1])));
        }
    }
}
