/*
 * Works out, for one record class, which members are stored and which formatter registrations
 * their types need. Analyze fetches the compilation's FormatterMap, then runs Build for the class
 * and for its record bases from other assemblies. Build gathers members up the base chain, fixes
 * their order and passes each type to FormatterMap.Resolve, which fills the formatter and enum
 * dictionaries that Build owns. Problems become diagnostics on the model instead of exceptions, so
 * a model is returned even for a class with errors.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Runtime.CompilerServices;
using Microsoft.CodeAnalysis;

namespace Brask.Generators.Reference
{
    /// <summary>Turns record class symbols into <see cref="RecordModel"/>s: stored fields and the formatters their types need.</summary>
    internal static class RecordAnalysis
    {
        public const string EntityRefName = "Brask.Reference.EntityRef";
        private const string FormatterAttributeName = "Brask.Reference.FormatterAttribute";
        private const string DoNotSerializeName = "Brask.Reference.DoNotSerializeAttribute";

        private static readonly SymbolDisplayFormat CodeFormat = SymbolDisplayFormat.FullyQualifiedFormat;

        // The [Formatter] map of one compilation, built once however many record classes ask for it.
        private static readonly ConditionalWeakTable<Compilation, FormatterMap> Maps = new ConditionalWeakTable<Compilation, FormatterMap>();

        // A type as the generated code spells it: fully qualified, without a nullable annotation.
        private static string Code(ITypeSymbol type) =>
            type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(CodeFormat);

        /// <summary>
        /// The walk starts at the type itself, so EntityRef counts as a record as well as
        /// everything derived from it.
        /// </summary>
        public static bool IsRecord(INamedTypeSymbol type, INamedTypeSymbol entityRef)
        {
            for (var t = type; t != null; t = t.BaseType)
                if (SymbolEqualityComparer.Default.Equals(t, entityRef)) return true;
            return false;
        }

        /// <summary>The models of <paramref name="type"/> and of every record base class declared outside this compilation.</summary>
        public static IEnumerable<RecordModel> Analyze(INamedTypeSymbol type, INamedTypeSymbol entityRef, Compilation compilation)
        {
            // This is an iterator, so nothing runs until the result is enumerated. The factory
            // runs when the compilation has no map yet, and that map keeps the entityRef it was
            // built with; later calls for the same compilation should pass the same symbol. Base
            // records declared in this compilation are skipped below and need their own call,
            // while two classes sharing an outside base both yield a model for it.
            var map = Maps.GetValue(compilation, c => new FormatterMap(c, entityRef));
            yield return Build(type, entityRef, map);
            for (var b = type.BaseType; b != null && IsRecord(b, entityRef); b = b.BaseType)
                if (!SymbolEqualityComparer.Default.Equals(b.ContainingAssembly, compilation.Assembly))
                    yield return Build(b, entityRef, map);
        }

        private static RecordModel Build(INamedTypeSymbol type, INamedTypeSymbol entityRef, FormatterMap map)
        {
            var diagnostics = new List<DiagnosticModel>();
            // Null for a class that comes from a referenced assembly, which has no source
            // position.
            var location = type.Locations.FirstOrDefault(l => l.IsInSource);
            var typeName = type.ToDisplayString(CodeFormat);
            if (type.IsGenericType)
                diagnostics.Add(new DiagnosticModel(ReferenceDiagnostics.GenericRecord, location, type.Name));
            // An implicit default constructor is among InstanceConstructors, so a public class
            // that declares no constructor passes. Abstract classes are exempt because they cannot
            // be instantiated.
            if (!type.IsAbstract && !type.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public))
                diagnostics.Add(new DiagnosticModel(ReferenceDiagnostics.NoConstructor, location, type.Name));

            // Most derived first, so a member hidden with "new" is stored once, as the derived class sees it.
            var members = new Dictionary<string, (ITypeSymbol Type, ISymbol Member)>(StringComparer.Ordinal);
            // The loop takes in EntityRef's own members and ends above it, since its base type is
            // no longer a record.
            for (var t = type; t != null && IsRecord(t, entityRef); t = t.BaseType)
            {
                foreach (var member in t.GetMembers())
                {
                    // Skipping implicitly declared members keeps out compiler-made ones, such as
                    // the backing fields of auto-properties.
                    if (member.IsStatic || member.IsImplicitlyDeclared || member.DeclaredAccessibility != Accessibility.Public) continue;
                    if (members.ContainsKey(member.Name)) continue;
                    if (member.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == DoNotSerializeName)) continue;
                    // Members fall into three groups: stored, reported as not writable, or passed
                    // over silently. Constants, indexers, methods and properties without a public
                    // setter are passed over, so a computed property needs no marker. A readonly
                    // field, or a property whose public setter is init-only or which has no public
                    // getter, is reported and not stored.
                    switch (member)
                    {
                        case IFieldSymbol field when !field.IsConst:
                            if (field.IsReadOnly)
                                diagnostics.Add(new DiagnosticModel(ReferenceDiagnostics.NotWritable, field.Locations.FirstOrDefault(), t.Name, field.Name));
                            else
                                members[field.Name] = (field.Type, field);
                            break;
                        case IPropertySymbol property when !property.IsIndexer && property.SetMethod != null
                                                           && property.SetMethod.DeclaredAccessibility == Accessibility.Public:
                            if (property.SetMethod.IsInitOnly || property.GetMethod == null || property.GetMethod.DeclaredAccessibility != Accessibility.Public)
                                diagnostics.Add(new DiagnosticModel(ReferenceDiagnostics.NotWritable, property.Locations.FirstOrDefault(), t.Name, property.Name));
                            else
                                members[property.Name] = (property.Type, property);
                            break;
                    }
                }
            }

            // Ordinal order makes the field sequence independent of declaration order, and "id"
            // goes in front when present. Members zoo, id, Alpha and beta come out as id, Alpha,
            // beta, zoo, because capitals sort before small letters.
            var names = members.Keys.Where(n => n != "id").OrderBy(n => n, StringComparer.Ordinal).ToList();
            if (members.ContainsKey("id")) names.Insert(0, "id");

            var fields = new List<StoredField>();
            var formatters = new Dictionary<string, FormatterRegistration>(StringComparer.Ordinal);
            var enums = new Dictionary<string, EnumModel>(StringComparer.Ordinal);
            foreach (var name in names)
            {
                var (fieldType, member) = members[name];
                // A field whose type cannot be resolved is left out of the model and reported. The
                // report points at the member, or at the class when the member has no source
                // position.
                if (map.Resolve(fieldType, formatters, enums))
                    fields.Add(new StoredField(name, Code(fieldType)));
                else
                    diagnostics.Add(new DiagnosticModel(ReferenceDiagnostics.NoFormatter,
                        member.Locations.FirstOrDefault(l => l.IsInSource) ?? location, type.Name, name, fieldType.ToDisplayString()));
            }
            // The registry always files the plain value formatters; EntityRef is in every registry, so it carries them.
            if (SymbolEqualityComparer.Default.Equals(type, entityRef)) map.ResolveBasics(formatters, enums);
            // The class's own link formatter, abstract classes included.
            formatters[typeName] = new FormatterRegistration(typeName, "new global::Brask.Reference.EntityRefFormatter<" + typeName + ">()", 0);

            // Dictionary order is not guaranteed, so both lists are sorted to give the same model
            // for the same input.
            return new RecordModel(type.Name, typeName, type.IsAbstract, location, fields,
                formatters.Values.OrderBy(f => f.Type, StringComparer.Ordinal).ToList(),
                enums.Values.OrderBy(e => e.FormatterName, StringComparer.Ordinal).ToList(), diagnostics);
        }

        /// <summary>Field type to formatter, from the [Formatter] markers of the reference assembly and this compilation.</summary>
        private sealed class FormatterMap
        {
            private readonly INamedTypeSymbol _entityRef;
            private readonly Compilation _compilation;
            private readonly Dictionary<string, INamedTypeSymbol> _byType = new Dictionary<string, INamedTypeSymbol>(StringComparer.Ordinal);

            public FormatterMap(Compilation compilation, INamedTypeSymbol entityRef)
            {
                _entityRef = entityRef;
                _compilation = compilation;
                var marker = compilation.GetTypeByMetadataName(FormatterAttributeName);
                // Without the marker attribute the map stays empty. Enums, record classes and
                // one-dimensional arrays of them still resolve, because those cases do not consult
                // it.
                if (marker == null) return;
                // The reference assembly is scanned first and a later entry replaces an earlier
                // one, so a formatter in this compilation wins over the reference assembly's for
                // the same type. The check below avoids scanning one assembly twice when EntityRef
                // is declared in this compilation.
                Scan(entityRef.ContainingAssembly.GlobalNamespace, marker);
                if (!SymbolEqualityComparer.Default.Equals(entityRef.ContainingAssembly, compilation.Assembly))
                    Scan(compilation.Assembly.GlobalNamespace, marker);
            }

            private void Scan(INamespaceSymbol ns, INamedTypeSymbol marker)
            {
                // GetTypeMembers on a namespace returns its top-level types, so a formatter nested
                // in another class is not found.
                foreach (var type in ns.GetTypeMembers())
                {
                    foreach (var attribute in type.GetAttributes())
                    {
                        if (!SymbolEqualityComparer.Default.Equals(attribute.AttributeClass, marker)) continue;
                        if (attribute.ConstructorArguments.Length == 1 && attribute.ConstructorArguments[0].Value is INamedTypeSymbol served)
                            _byType[Key(served)] = type;
                    }
                }
                foreach (var inner in ns.GetNamespaceMembers()) Scan(inner, marker);
            }

            public void ResolveBasics(Dictionary<string, FormatterRegistration> formatters, Dictionary<string, EnumModel> enums)
            {
                var basics = new ITypeSymbol?[]
                {
                    _compilation.GetSpecialType(SpecialType.System_Int32), _compilation.GetSpecialType(SpecialType.System_Int64),
                    _compilation.GetSpecialType(SpecialType.System_Boolean), _compilation.GetSpecialType(SpecialType.System_Single),
                    _compilation.GetSpecialType(SpecialType.System_Double), _compilation.GetSpecialType(SpecialType.System_String),
                    _compilation.GetSpecialType(SpecialType.System_DateTime), _compilation.GetTypeByMetadataName("System.TimeSpan"),
                    _compilation.GetTypeByMetadataName("Brask.Reference.EntityRefId"),
                };
                // Types the compilation lacks are null and skipped. The result of Resolve is
                // ignored, so a basic type without a formatter raises no diagnostic here.
                foreach (var basic in basics)
                    if (basic != null) Resolve(basic, formatters, enums);
            }

            /// <summary>
            /// Generic types are filed by their definition, so a marker naming List&lt;&gt; and a
            /// field of type List&lt;int&gt; meet at the same key. Both registration and look-up
            /// must go through this method.
            /// </summary>
            private static string Key(INamedTypeSymbol type) =>
                (type.IsGenericType ? type.OriginalDefinition : type).ToDisplayString(CodeFormat);

            /// <summary>Adds the formatters <paramref name="type"/> needs (its own and those of its elements); false when one has none.</summary>
            public bool Resolve(ITypeSymbol type, Dictionary<string, FormatterRegistration> formatters, Dictionary<string, EnumModel> enums)
            {
                var code = Code(type);
                // A type already filed has had its parts resolved too, so repeated field types
                // cost one look-up.
                if (formatters.ContainsKey(code)) return true;
                switch (type)
                {
                    // Elements are resolved before the array itself: int[][] files int, then
                    // int[], then int[][]. Arrays of higher rank fall through to the default case
                    // and fail.
                    case IArrayTypeSymbol array when array.Rank == 1:
                        if (!Resolve(array.ElementType, formatters, enums)) return false;
                        formatters[code] = new FormatterRegistration(code,
                            "new global::Brask.Reference.ArrayFormatter<" + Code(array.ElementType) + ">()", 3);
                        return true;
                    // Enums and record classes are matched ahead of the marker look-up, so a
                    // [Formatter] marker for such a type has no effect. The enum is also added to
                    // enums, under the same formatter name that the registration creates.
                    case INamedTypeSymbol named when named.TypeKind == TypeKind.Enum:
                        var formatterName = named.Name + "Formatter";
                        enums[code] = new EnumModel(formatterName, code, named.Locations.FirstOrDefault(l => l.IsInSource));
                        formatters[code] = new FormatterRegistration(code,
                            "new global::Brask.Reference.Formatters.Generated." + formatterName + "()", 2);
                        return true;
                    // The members of the referenced record are not followed, so classes that refer
                    // to each other, or to themselves, cannot cause endless recursion.
                    case INamedTypeSymbol named when named.TypeKind == TypeKind.Class && IsRecord(named, _entityRef):
                        formatters[code] = new FormatterRegistration(code, "new global::Brask.Reference.EntityRefFormatter<" + code + ">()", 0);
                        return true;
                    case INamedTypeSymbol named:
                        if (!_byType.TryGetValue(Key(named), out var formatter)) return false;
                        if (!named.IsGenericType)
                        {
                            formatters[code] = new FormatterRegistration(code, "new " + formatter.ToDisplayString(CodeFormat) + "()", 1);
                            return true;
                        }
                        // When one argument fails, the whole type fails, but formatters already
                        // filed for earlier arguments stay in the dictionary.
                        foreach (var argument in named.TypeArguments)
                            if (!Resolve(argument, formatters, enums)) return false;
                        // Displaying the generic formatter symbol would include its own type
                        // parameters, so the name is put together from namespace and class name
                        // and the field's arguments are appended. For List<int> the text ends in
                        // <int>().
                        var formatterCode = "global::" + formatter.ContainingNamespace.ToDisplayString() + "." + formatter.Name;
                        formatters[code] = new FormatterRegistration(code,
                            "new " + formatterCode + "<" + string.Join(", ", named.TypeArguments.Select(Code)) + ">()", 3);
                        return true;
                    default:
                        return false;
                }
            }
        }
    }
}
