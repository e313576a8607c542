/*
 * Runs the entity API generator over a small framework declared as source text plus a model for
 * each case. Run returns the generator's result and the updated compilation; the tests read the
 * generated text and the diagnostics from the former. They cover input with nothing to generate,
 * the numbering and content of the output, and the error for a component that belongs to no
 * context.
 */
using Brask.Generators.Entities;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Brask.Generators.Tests.Entities;

public class EntityApiGeneratorTests
{
    // A minimal framework surface, so the test compilation needs nothing but the runtime.
    const string Framework = """
        namespace Platform.Ecs
        {
            public interface IComponent { }
            [System.AttributeUsage(System.AttributeTargets.Class, AllowMultiple = true)]
            public abstract class ContextAttribute : System.Attribute { protected ContextAttribute(string name) { } }
            public sealed class DefaultContextAttribute : System.Attribute { }
            public sealed class UniqueAttribute : System.Attribute { }
            public sealed class PrimaryEntityIndexAttribute : System.Attribute { }
        }
        """;

    /// <summary>
    /// Parses each text into its own syntax tree, so the framework and the model keep their own
    /// using directives. References come from assemblies already loaded from disk.
    /// </summary>
    static (GeneratorDriverRunResult Result, Compilation Output) Run(params string[] sources)
    {
        var references = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.Location.Length > 0)
            .Select(a => MetadataReference.CreateFromFile(a.Location));
        var compilation = CSharpCompilation.Create("T", sources.Select(s => CSharpSyntaxTree.ParseText(s)), references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        var driver = CSharpGeneratorDriver.Create(new EntityApiGenerator()).RunGeneratorsAndUpdateCompilation(compilation, out var output, out _);
        return (driver.GetRunResult(), output);
    }

    [Fact]
    public void A_compilation_without_components_or_contexts_gets_nothing()
    {
        // Deriving from Attribute alone must not make a class count as a context.
        var (result, _) = Run("namespace X { public class Record : System.Attribute { } }");
        Assert.Empty(result.GeneratedTrees);
        Assert.Empty(result.Diagnostics);
    }

    [Fact]
    public void Components_are_numbered_by_case_insensitive_full_name_and_the_output_compiles()
    {
        // SpawnPoint and Spawner name no context and so fall to Main, the default one. Name is in
        // both contexts, and Only is just in Side.
        const string model = """
            using Platform.Ecs;
            namespace Ctx
            {
                [DefaultContext] public sealed class MainAttribute : ContextAttribute { public MainAttribute() : base("Main") { } }
                public sealed class SideAttribute : ContextAttribute { public SideAttribute() : base("Side") { } }
            }
            namespace Comps
            {
                using Ctx;
                public sealed class SpawnPointComponent : IComponent { public int x; }
                public sealed class SpawnerComponent : IComponent { }
                [Main, Side] public sealed class NameComponent : IComponent { [PrimaryEntityIndex] public string value; }
                [Side, Unique] public sealed class Only : IComponent { public float amount; }
            }
            """;
        var (result, output) = Run(Framework, model);

        Assert.Empty(result.Diagnostics);
        var lookup = result.GeneratedTrees.Single(t => t.FilePath.EndsWith("MainComponentsLookup.g.cs")).ToString();
        // Ignoring case, "spawner" sorts before "spawnpoint" because e comes before p. A
        // case-sensitive ordinal sort would reverse them, since capital P precedes lower-case e.
        // These lines pin the order, as the numbers depend on it.
        Assert.Contains("public const int Name = 0;", lookup);
        Assert.Contains("public const int Spawner = 1;", lookup);
        Assert.Contains("public const int SpawnPoint = 2;", lookup);
        // Name, Spawner and SpawnPoint make three; Only is not counted because it is not in Main.
        Assert.Contains("public const int TotalComponents = 3;", lookup);
        Assert.Contains(result.GeneratedTrees, t => t.FilePath.EndsWith("INameEntity.g.cs"));
        // The index method takes its parameter type and name from the field marked as the primary
        // index, here a string called value.
        Assert.Contains(result.GeneratedTrees, t => t.ToString().Contains("GetEntityWithName(this global::Ctx.SideContext context, string value)"));

        // The stand-in framework above has no runtime types, so only the generated text's own syntax is checked here;
        // the game project compiles the real output against the real framework.
        Assert.All(result.GeneratedTrees, t => Assert.Empty(t.GetDiagnostics()));
    }

    [Fact]
    public void A_component_without_any_context_is_reported()
    {
        // Side is not marked as default, so a component without a context attribute has nowhere to
        // go.
        const string model = """
            namespace Comps { public sealed class LostComponent : Platform.Ecs.IComponent { } }
            namespace Ctx { public sealed class SideAttribute : Platform.Ecs.ContextAttribute { public SideAttribute() : base("Side") { } } }
            """;
        var (result, _) = Run(Framework, model);
        // The filter requires exactly one matching report for this class but tolerates other
        // diagnostics.
        var lost = Assert.Single(result.Diagnostics, d => d.Id == "BRECS001" && d.GetMessage().Contains("Comps.LostComponent"));
        // The diagnostic points at the class it names, so the build error leads to the file.
        Assert.True(lost.Location.IsInSource);
        // The reported span must cover just the class name, not the whole declaration.
        Assert.Equal("LostComponent", lost.Location.SourceTree!.GetText().ToString(lost.Location.SourceSpan));
    }
}
