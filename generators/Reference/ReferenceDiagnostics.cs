/*
 * Defines the errors that stop a build when a record class cannot be stored. Error fixes the
 * category, severity and enabled flag, so the descriptors differ only in id, title and message.
 * Placeholders are filled by position, so changing the order of {0}, {1} and {2} means changing
 * the code that reports the rule. RecordFormatterGenerator.Emit creates some diagnostics from them
 * directly and gets others as DiagnosticModel values, which carry a descriptor with its arguments.
 */
using Microsoft.CodeAnalysis;

// The rules are this repository's own build checks; they are not shipped as an analyzer package.
#pragma warning disable RS2008

namespace Brask.Generators.Reference
{
    internal static class ReferenceDiagnostics
    {
        private const string Category = "Brask.Reference";

        // Every rule here stops the build: a record the formatters cannot store must not ship.
        private static DiagnosticDescriptor Error(string id, string title, string message) =>
            new DiagnosticDescriptor(id, title, message, Category, DiagnosticSeverity.Error, true);

        /// <summary>
        /// Abstract record classes are reported too, because Emit looks up the id before it checks
        /// IsAbstract.
        /// </summary>
        public static readonly DiagnosticDescriptor NotInTable = Error("BRREF001",
            "Record class missing from the class-id table",
            "Record class '{0}' is not in the class-id table ReferenceClassIds.txt; add its short name in ordinal order (every class after it changes id)");

        public static readonly DiagnosticDescriptor TableOrder = Error("BRREF002",
            "Class-id table out of order",
            "Class-id table line {0}: '{1}' must sort after '{2}' in ordinal order (no duplicates)");

        public static readonly DiagnosticDescriptor NoFormatter = Error("BRREF003",
            "Record field type without a formatter",
            "Field '{0}.{1}' has type '{2}', which has no reference formatter");

        public static readonly DiagnosticDescriptor NotWritable = Error("BRREF004",
            "Public record member that cannot be stored",
            "'{0}.{1}' is public but cannot be assigned by the formatter; make it writable or mark it [DoNotSerialize]");

        /// <summary>
        /// Raised only when the types differ; one enumeration met through several records is
        /// skipped. {0} is the type seen first.
        /// </summary>
        public static readonly DiagnosticDescriptor EnumNameClash = Error("BRREF005",
            "Two enumerations share a formatter name",
            "Enumerations '{0}' and '{1}' would both get the formatter '{2}'");

        public static readonly DiagnosticDescriptor GenericRecord = Error("BRREF006",
            "Generic record class",
            "Record class '{0}' is generic; record classes cannot have type parameters");

        /// <summary>
        /// Reported once, at the first record found, after which Emit returns because no class id
        /// can be looked up.
        /// </summary>
        public static readonly DiagnosticDescriptor NoTable = Error("BRREF007",
            "Class-id table missing",
            "This project declares record classes but has no AdditionalFiles item named ReferenceClassIds.txt");

        /// <summary>
        /// Emit first drops repeats with the same full type, so a partial class does not clash with
        /// itself; A.TagRef and B.TagRef do.
        /// </summary>
        public static readonly DiagnosticDescriptor NameClash = Error("BRREF008",
            "Two record classes share a short name",
            "Record classes '{0}' and '{1}' share the short name that decides their class id");

        public static readonly DiagnosticDescriptor NoConstructor = Error("BRREF009",
            "Record class without a public parameterless constructor",
            "Record class '{0}' needs a public constructor without arguments");
    }
}
