using Microsoft.CodeAnalysis;

// The rules are this repository's own build checks; they are not shipped as an analyzer package.
#pragma warning disable RS2008

namespace Brask.Generators.Reference
{
    internal static class ReferenceDiagnostics
    {
        private const string Category = "Brask.Reference";

        public static readonly DiagnosticDescriptor NotInTable = new DiagnosticDescriptor("BRREF001",
            "Record class missing from the class-id table",
            "Record class '{0}' is not in the class-id table ReferenceClassIds.txt; add its short name in ordinal order (every class after it changes id)",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor TableOrder = new DiagnosticDescriptor("BRREF002",
            "Class-id table out of order",
            "Class-id table line {0}: '{1}' must sort after '{2}' in ordinal order (no duplicates)",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor NoFormatter = new DiagnosticDescriptor("BRREF003",
            "Record field type without a formatter",
            "Field '{0}.{1}' has type '{2}', which has no reference formatter",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor NotWritable = new DiagnosticDescriptor("BRREF004",
            "Public record member that cannot be stored",
            "'{0}.{1}' is public but cannot be assigned by the formatter; make it writable or mark it [DoNotSerialize]",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor EnumNameClash = new DiagnosticDescriptor("BRREF005",
            "Two enumerations share a formatter name",
            "Enumerations '{0}' and '{1}' would both get the formatter '{2}'",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor GenericRecord = new DiagnosticDescriptor("BRREF006",
            "Generic record class",
            "Record class '{0}' is generic; record classes cannot have type parameters",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor NoTable = new DiagnosticDescriptor("BRREF007",
            "Class-id table missing",
            "This project declares record classes but has no AdditionalFiles item named ReferenceClassIds.txt",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor NameClash = new DiagnosticDescriptor("BRREF008",
            "Two record classes share a short name",
            "Record classes '{0}' and '{1}' share the short name that decides their class id",
            Category, DiagnosticSeverity.Error, true);

        public static readonly DiagnosticDescriptor NoConstructor = new DiagnosticDescriptor("BRREF009",
            "Record class without a public parameterless constructor",
            "Record class '{0}' needs a public constructor without arguments",
            Category, DiagnosticSeverity.Error, true);
    }
}
