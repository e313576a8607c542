// How a record class is declared
// ------------------------------
// A record class is any class derived, directly or not, from Brask.Reference.EntityRef:
//
//     namespace Portable.Reference.Gameplay
//     {
//         public class AbilityTagRef : EntityRef { }
//
//         public class AbilityRef : EntityRef
//         {
//             public int cap;
//             public List<AbilityTagRef> tags;      // a list of links
//             public IList<string> names;            // declared through the interface: same bytes
//             public override void CacheReference() { base.CacheReference(); /* derive values */ }
//         }
//     }
//
// - Its short name must be in reference/ReferenceClassIds.txt (an AdditionalFiles item); the class id is the
//   name's position in that ordinal-sorted list, so adding a class there renumbers every class after it.
// - Stored fields: `id`, then every public instance field and every property with a public getter and setter of
//   the class and its bases, in ordinal order of their names (upper case before lower case). [DoNotSerialize]
//   keeps a member out; public readonly fields and init-only properties are refused.
// - Field types: int, short, long, byte, bool, float, double, DateTime, TimeSpan, string, EntityRefId, any
//   enumeration (stored in 16 bits), links to record classes, T[], List<T>, IList<T>, Dictionary<K, V>,
//   IDictionary<K, V> and KeyValuePair<K, V> of those. Field formatters are found through [Formatter] markers.
// - Concrete classes need a public constructor without arguments; abstract classes keep their class id but get
//   no record formatter.
//
// For each compilation that declares record classes the generator emits FormatterFor<Name> per concrete record
// class, <Enum>Formatter per enumeration a record stores, and Ostra.Serialization.SerializationInitializer, the
// registry that ReferenceInitializer runs. A compilation without record classes gets nothing.

using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Brask.Generators.Reference
{
    [Generator]
    public sealed class RecordFormatterGenerator : IIncrementalGenerator
    {
        public void Initialize(IncrementalGeneratorInitializationContext context)
        {
            var records = context.SyntaxProvider.CreateSyntaxProvider(
                    static (node, _) => node is ClassDeclarationSyntax c && (c.BaseList != null || c.Identifier.Text == "EntityRef"),
                    static (ctx, _) =>
                    {
                        if (ctx.SemanticModel.GetDeclaredSymbol(ctx.Node) is not INamedTypeSymbol type) return ImmutableArray<RecordModel>.Empty;
                        var entityRef = ctx.SemanticModel.Compilation.GetTypeByMetadataName(RecordAnalysis.EntityRefName);
                        if (entityRef == null || !RecordAnalysis.IsRecord(type, entityRef)) return ImmutableArray<RecordModel>.Empty;
                        return RecordAnalysis.Analyze(type, entityRef, ctx.SemanticModel.Compilation).ToImmutableArray();
                    })
                .SelectMany(static (models, _) => models)
                .Collect();

            var table = context.AdditionalTextsProvider
                .Where(static t => System.IO.Path.GetFileName(t.Path) == ClassIdTable.FileName)
                .Select(static (t, ct) => t.GetText(ct) is { } text ? ClassIdTable.Parse(t.Path, text) : null)
                .Collect();

            context.RegisterSourceOutput(records.Combine(table), static (spc, input) => Emit(spc, input.Left, input.Right));
        }

        private static void Emit(SourceProductionContext context, ImmutableArray<RecordModel> found, ImmutableArray<ClassIdTable?> tables)
        {
            if (found.IsEmpty) return;

            // A partial class or a shared base shows up more than once.
            var records = new List<RecordModel>();
            var seen = new HashSet<string>();
            foreach (var record in found)
                if (seen.Add(record.Type)) records.Add(record);

            var table = tables.FirstOrDefault(t => t != null);
            if (table == null)
            {
                context.ReportDiagnostic(Diagnostic.Create(ReferenceDiagnostics.NoTable, records[0].Location));
                return;
            }

            var failed = false;
            foreach (var diagnostic in table.Diagnostics.Concat(records.SelectMany(r => r.Diagnostics)))
            {
                context.ReportDiagnostic(diagnostic.ToDiagnostic());
                failed = true;
            }

            var withIds = new List<(RecordModel Record, int ClassId)>();
            var byName = new Dictionary<string, RecordModel>();
            foreach (var record in records)
            {
                if (byName.TryGetValue(record.ShortName, out var other))
                {
                    context.ReportDiagnostic(Diagnostic.Create(ReferenceDiagnostics.NameClash, record.Location, other.Type, record.Type));
                    failed = true;
                    continue;
                }
                byName[record.ShortName] = record;
                if (!table.Ids.TryGetValue(record.ShortName, out var id))
                {
                    context.ReportDiagnostic(Diagnostic.Create(ReferenceDiagnostics.NotInTable, record.Location, record.ShortName));
                    failed = true;
                    continue;
                }
                withIds.Add((record, id));
            }

            var enums = new Dictionary<string, EnumModel>();
            foreach (var e in records.SelectMany(r => r.Enums))
            {
                if (enums.TryGetValue(e.FormatterName, out var other))
                {
                    if (other.Type != e.Type)
                    {
                        context.ReportDiagnostic(Diagnostic.Create(ReferenceDiagnostics.EnumNameClash, e.Location, other.Type, e.Type, e.FormatterName));
                        failed = true;
                    }
                    continue;
                }
                enums[e.FormatterName] = e;
            }
            if (failed) return;

            withIds.Sort((a, b) => a.ClassId.CompareTo(b.ClassId));
            foreach (var (record, id) in withIds)
                if (!record.IsAbstract)
                    context.AddSource("FormatterFor" + record.ShortName + ".g.cs", RecordEmitter.ClassFormatter(record, id));
            foreach (var e in enums.Values)
                context.AddSource(e.FormatterName + ".g.cs", RecordEmitter.EnumFormatter(e));

            var formatters = new Dictionary<string, FormatterRegistration>();
            foreach (var f in records.SelectMany(r => r.Formatters))
                if (!formatters.ContainsKey(f.Type)) formatters[f.Type] = f;
            var ordered = formatters.Values.OrderBy(f => f.Order).ThenBy(f => f.Type, System.StringComparer.Ordinal);
            context.AddSource("SerializationInitializer.g.cs", RecordEmitter.Registry(withIds, table.Names.Count, ordered));
        }
    }
}
