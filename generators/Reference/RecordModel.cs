using System;
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Brask.Generators.Reference
{
    /// <summary>One stored field of a record class, with the code-form type whose formatter serves it.</summary>
    internal sealed class StoredField
    {
        public StoredField(string name, string type)
        {
            Name = name;
            Type = type;
        }

        public string Name { get; }
        public string Type { get; }
    }

    /// <summary>A field formatter the registry files: the field type in code form and how to create its formatter.</summary>
    internal sealed class FormatterRegistration
    {
        public FormatterRegistration(string type, string creation, int order)
        {
            Type = type;
            Creation = creation;
            Order = order;
        }

        public string Type { get; }
        public string Creation { get; }

        /// <summary>Links first, then values, enumerations and collections; only the generated text's layout depends on it.</summary>
        public int Order { get; }
    }

    /// <summary>An enumeration that needs a generated formatter.</summary>
    internal sealed class EnumModel
    {
        public EnumModel(string formatterName, string type, Location? location = null)
        {
            FormatterName = formatterName;
            Type = type;
            Location = location;
        }

        /// <summary>Where the enumeration is declared, when it is in this compilation's source.</summary>
        public Location? Location { get; }

        public string FormatterName { get; }
        public string Type { get; }
    }

    internal sealed class DiagnosticModel
    {
        public DiagnosticModel(DiagnosticDescriptor descriptor, Location? location, params object[] arguments)
        {
            Descriptor = descriptor;
            Location = location;
            Arguments = arguments.Select(a => a?.ToString() ?? "").ToArray();
        }

        public DiagnosticDescriptor Descriptor { get; }
        public Location? Location { get; }
        public string[] Arguments { get; }

        public Diagnostic ToDiagnostic() => Diagnostic.Create(Descriptor, Location, Arguments);

        public string Key => Descriptor.Id + "|" + Location + "|" + string.Join("|", Arguments);
    }

    /// <summary>
    /// Everything the generator needs to know about one record class, in plain values so the incremental
    /// pipeline can tell when nothing changed.
    /// </summary>
    internal sealed class RecordModel : IEquatable<RecordModel>
    {
        public RecordModel(string shortName, string type, bool isAbstract, Location? location, IReadOnlyList<StoredField> fields,
            IReadOnlyList<FormatterRegistration> formatters, IReadOnlyList<EnumModel> enums, IReadOnlyList<DiagnosticModel> diagnostics)
        {
            ShortName = shortName;
            Type = type;
            IsAbstract = isAbstract;
            Location = location;
            Fields = fields;
            Formatters = formatters;
            Enums = enums;
            Diagnostics = diagnostics;
            _signature = string.Join(";", new[] { shortName, type, isAbstract.ToString(), location?.ToString() ?? "" }
                .Concat(fields.Select(f => f.Name + ":" + f.Type))
                .Concat(formatters.Select(f => f.Type + "=" + f.Creation))
                .Concat(enums.Select(e => e.FormatterName + "=" + e.Type))
                .Concat(diagnostics.Select(d => d.Key)));
        }

        private readonly string _signature;

        public string ShortName { get; }

        /// <summary>The class in fully qualified code form (global::...).</summary>
        public string Type { get; }

        public bool IsAbstract { get; }
        public Location? Location { get; }

        /// <summary>Stored fields in field-index order: id first, then the rest in ordinal order of their names.</summary>
        public IReadOnlyList<StoredField> Fields { get; }

        public IReadOnlyList<FormatterRegistration> Formatters { get; }
        public IReadOnlyList<EnumModel> Enums { get; }
        public IReadOnlyList<DiagnosticModel> Diagnostics { get; }

        public bool Equals(RecordModel? other) => other != null && other._signature == _signature;

        public override bool Equals(object? obj) => Equals(obj as RecordModel);

        public override int GetHashCode() => _signature.GetHashCode();
    }
}
