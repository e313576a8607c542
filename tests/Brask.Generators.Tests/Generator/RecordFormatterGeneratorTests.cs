/*
 * Tests the record formatter generator through GeneratorHarness.Run, each time with a short source
 * text. Accepted inputs must compile without errors and contain certain lines; rejected ones must
 * give a single diagnostic with the expected id. Many sources name their class AbilityTagRef
 * because it is in the real id table, so the only problem left is the one being tested.
 */
namespace Brask.Generators.Tests.Generator;

public class RecordFormatterGeneratorTests
{
    /// <summary>
    /// Goes in front of the sources, since using directives must precede the namespaces.
    /// </summary>
    private const string Usings = "using System.Collections.Generic; using Brask.Reference;\n";

    [Fact]
    public void ACompilationWithoutRecordClassesGetsNothing()
    {
        // Runs without a table to show that it is only required once there is a record class.
        var result = GeneratorHarness.Run("namespace Game { public class Player { public int hp; } public enum Mode { A } }", withTable: false);
        Assert.Empty(result.Sources);
        Assert.Empty(result.GeneratorDiagnostics);
        Assert.Empty(result.CompileErrors);
    }

    [Fact]
    public void RecordClassesGetFormattersEnumFormattersAndARegistryThatCompile()
    {
        // Mixes a plain field, a list of links, an enumeration, a dictionary declared by its
        // interface and an abstract record, so that each brings in its own kind of formatter.
        var result = GeneratorHarness.Run(Usings + """
            namespace Portable.Reference
            {
                public enum Mode { A, B }
                public class AbilityTagRef : EntityRef { }
                public class AbilityRef : EntityRef { public int cap; public List<AbilityTagRef> tags; public Mode mode; public IDictionary<EntityRefId, long> prices; }
                public abstract class ConditionBaseRef : EntityRef { }
            }
            """);
        Assert.Empty(result.GeneratorDiagnostics);
        Assert.Empty(result.CompileErrors);
        // The abstract ConditionBaseRef gets no class formatter, while EntityRef gets one although
        // the source does not declare it. The keys are sorted so the check does not depend on
        // generation order.
        Assert.Equal(new[] { "FormatterForAbilityRef.g.cs", "FormatterForAbilityTagRef.g.cs", "FormatterForEntityRef.g.cs", "ModeFormatter.g.cs", "SerializationInitializer.g.cs" },
            result.Sources.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Contains("public const int ClassId = 0;", result.Sources["FormatterForAbilityRef.g.cs"]);
        // The id comes from the class's place in the whole table, not from its place among the
        // classes compiled here.
        Assert.Contains("public const int ClassId = 83;", result.Sources["FormatterForEntityRef.g.cs"]);
        var registry = result.Sources["SerializationInitializer.g.cs"];
        Assert.Contains("byId[1] = formatter;", registry);
        Assert.DoesNotContain("byId[31]", registry);
        // The run-once flag is set before anything else, with no lock of the registry's own.
        Assert.Contains("if (inited) return;\n            inited = true;\n            global::Brask.Reference.GeneratedCodeVersion.version", registry);
        Assert.DoesNotContain("lock (", registry);
        // The abstract class still needs a formatter for links to it, even though it has no class
        // formatter.
        Assert.Contains("EntityRefFormatter<global::Portable.Reference.ConditionBaseRef>", registry);
        Assert.Contains("DictionaryFormatter<global::Brask.Reference.EntityRefId, long>", registry);
        Assert.Contains("ConcreteListFormatter<global::Portable.Reference.AbilityTagRef>", registry);
    }

    [Fact]
    public void ARecordClassMissingFromTheTableFailsTheBuild()
    {
        var result = GeneratorHarness.Run(Usings + "namespace X { public class NotAKnownRef : EntityRef { } }");
        var d = Assert.Single(result.GeneratorDiagnostics);
        Assert.Equal("BRREF001", d.Id);
        Assert.Equal(Microsoft.CodeAnalysis.DiagnosticSeverity.Error, d.Severity);
        Assert.Contains("NotAKnownRef", d.GetMessage());
        // An unknown class stops all output, not just the formatter for that class.
        Assert.Empty(result.Sources);
    }

    [Fact]
    public void ATableOutOfOrdinalOrderFailsTheBuild()
    {
        // Ordinal order puts capitals before lower case, so BRef, BottomRef, EntityRef, bRef is
        // correct. Only the last entry, aRef after bRef, breaks it, which gives a single report.
        var result = GeneratorHarness.Run(Usings + "namespace X { public class BRef : EntityRef { } }", "# header\nARef\nBRef\nBottomRef\nEntityRef\nbRef\naRef\n");
        var d = Assert.Single(result.GeneratorDiagnostics);
        Assert.Equal("BRREF002", d.Id);
        Assert.Contains("'aRef' must sort after 'bRef'", d.GetMessage());
    }

    [Fact]
    public void IdsComeFromTheTablePositionIgnoringCommentsAndBlankLines()
    {
        // The comment and the blank line take no number: ARef is 0, BRef is 1 and EntityRef is 2,
        // so the registry array has length 3.
        var result = GeneratorHarness.Run(Usings + "namespace X { public class BRef : EntityRef { } }", "# ids\n\nARef\nBRef\nEntityRef\n");
        Assert.Empty(result.GeneratorDiagnostics);
        Assert.Contains("public const int ClassId = 1;", result.Sources["FormatterForBRef.g.cs"]);
        Assert.Contains("new global::Brask.Reference.IClassFormatter[3]", result.Sources["SerializationInitializer.g.cs"]);
    }

    [Fact]
    public void RecordClassesWithoutATableFailTheBuild()
    {
        var result = GeneratorHarness.Run(Usings + "namespace X { public class AbilityTagRef : EntityRef { } }", withTable: false);
        Assert.Equal("BRREF007", Assert.Single(result.GeneratorDiagnostics).Id);
    }

    /// <summary>
    /// BRREF003 is expected for types that have no formatter, also when nested in a list, and
    /// BRREF004 for members that cannot be assigned after construction.
    /// </summary>
    [Theory]
    [InlineData("public System.Guid token;", "BRREF003")]
    [InlineData("public int? maybe;", "BRREF003")]
    [InlineData("public List<System.Uri> links;", "BRREF003")]
    [InlineData("public readonly int fixedValue;", "BRREF004")]
    [InlineData("public int Init { get; init; }", "BRREF004")]
    public void MembersThatCannotBeStoredFailTheBuild(string member, string id)
    {
        var result = GeneratorHarness.Run(Usings + "namespace X { public class AbilityTagRef : EntityRef { " + member + " } }");
        Assert.Equal(id, Assert.Single(result.GeneratorDiagnostics).Id);
    }

    /// <summary>
    /// Most cases use Guid, a type the generator rejects in a stored member, so an empty diagnostic
    /// list proves that the member was skipped.
    /// </summary>
    [Theory]
    [InlineData("[DoNotSerialize] public System.Guid token;")]
    [InlineData("private System.Guid token;")]
    [InlineData("public System.Guid Token => default;")]
    [InlineData("public static System.Guid shared;")]
    [InlineData("public const int Max = 3;")]
    public void MembersThatAreNotStoredAreIgnored(string member)
    {
        var result = GeneratorHarness.Run(Usings + "namespace X { public class AbilityTagRef : EntityRef { " + member + " } }");
        Assert.Empty(result.GeneratorDiagnostics);
        Assert.Empty(result.CompileErrors);
    }

    [Fact]
    public void TwoRecordClassesWithOneShortNameFailTheBuild()
    {
        // The namespaces differ, but the id table and the generated names use only the short class
        // name, so the two would collide.
        var result = GeneratorHarness.Run(Usings + "namespace X { public class AbilityTagRef : EntityRef { } } namespace Y { public class AbilityTagRef : EntityRef { } }");
        Assert.Equal("BRREF008", Assert.Single(result.GeneratorDiagnostics).Id);
    }

    [Fact]
    public void AConcreteRecordNeedsAParameterlessConstructor()
    {
        // Declaring a constructor with a parameter removes the implicit parameterless one.
        var result = GeneratorHarness.Run(Usings + "namespace X { public class AbilityTagRef : EntityRef { public AbilityTagRef(int x) { } } }");
        Assert.Equal("BRREF009", Assert.Single(result.GeneratorDiagnostics).Id);
    }

    [Fact]
    public void TwoEnumerationsWithOneNameFailTheBuild()
    {
        // Enumeration formatters are named after the short name, as with ModeFormatter, so A.Kind
        // and B.Kind would both claim KindFormatter.
        var result = GeneratorHarness.Run(Usings + """
            namespace A { public enum Kind { X } }
            namespace B { public enum Kind { Y } }
            namespace X { public class AbilityTagRef : EntityRef { public A.Kind a; public B.Kind b; } }
            """);
        var clash = Assert.Single(result.GeneratorDiagnostics);
        Assert.Equal("BRREF005", clash.Id);
        Assert.True(clash.Location.IsInSource);
        Assert.Equal("Kind", clash.Location.SourceTree!.GetText().ToString(clash.Location.SourceSpan));
    }

    [Fact]
    public void PartialRecordClassesAreGeneratedOnce()
    {
        // Only the first part names the base class. Finding field b in the output shows that
        // members of both parts end up in the one formatter.
        var result = GeneratorHarness.Run(Usings + "namespace X { public partial class AbilityTagRef : EntityRef { public int a; } public partial class AbilityTagRef { public int b; } }");
        Assert.Empty(result.GeneratorDiagnostics);
        Assert.Empty(result.CompileErrors);
        Assert.Contains("record.b = ", result.Sources["FormatterForAbilityTagRef.g.cs"]);
    }
}
