/*
 * Reads the class name list into a lookup that works both ways: Names[i] is the name with id i,
 * and Ids gives the id of a name. Parse is the way in, since the constructor is private; it walks
 * the text once, and the constructor then derives Ids from the collected names. Ordering errors do
 * not stop the parse but are gathered in Diagnostics, so a caller has to look there.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Brask.Generators.Reference
{
    /// <summary>
    /// The checked-in list of record class short names. A class id is the line's position among the names
    /// (blank lines and lines starting with '#' do not count), so the list must stay in ordinal order.
    /// </summary>
    internal sealed class ClassIdTable : IEquatable<ClassIdTable>
    {
        public const string FileName = "ReferenceClassIds.txt";

        private ClassIdTable(string path, IReadOnlyList<string> names, IReadOnlyList<DiagnosticModel> diagnostics)
        {
            Path = path;
            Names = names;
            Diagnostics = diagnostics;
            // A name listed twice keeps its first position, but the repeat still takes up an id:
            // A, A, B gives A = 0 and B = 2.
            var ids = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i < names.Count; i++)
                if (!ids.ContainsKey(names[i])) ids[names[i]] = i;
            Ids = ids;
        }

        public string Path { get; }
        public IReadOnlyList<string> Names { get; }
        public IReadOnlyDictionary<string, int> Ids { get; }
        public IReadOnlyList<DiagnosticModel> Diagnostics { get; }

        public static ClassIdTable Parse(string path, SourceText text)
        {
            var names = new List<string>();
            var diagnostics = new List<DiagnosticModel>();
            string? previous = null;
            foreach (var line in text.Lines)
            {
                var name = line.ToString().Trim();
                if (name.Length == 0 || name.StartsWith("#", StringComparison.Ordinal)) continue;
                // Equal names count as out of order too, so duplicates are reported here. Each
                // name is compared with the one just before it: in A, C, B, D only B is reported,
                // because D follows B.
                if (previous != null && string.CompareOrdinal(previous, name) >= 0)
                {
                    var location = Location.Create(path, line.Span, text.Lines.GetLinePositionSpan(line.Span));
                    diagnostics.Add(new DiagnosticModel(ReferenceDiagnostics.TableOrder, location, line.LineNumber + 1, name, previous));
                }
                names.Add(name);
                previous = name;
            }
            return new ClassIdTable(path, names, diagnostics);
        }

        public bool Equals(ClassIdTable? other) =>
            other != null && other.Path == Path && other.Names.SequenceEqual(Names, StringComparer.Ordinal);

        public override bool Equals(object? obj) => Equals(obj as ClassIdTable);

        public override int GetHashCode() => Names.Count ^ Path.GetHashCode();
    }
}
