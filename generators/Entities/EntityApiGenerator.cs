/*
 * Generates source for the entity API at compile time. Extract turns each candidate class into a
 * small model of either a context marker or a component. Emit then sees all the models together,
 * removes repeats, assigns components to contexts and checks for name clashes. Contexts that pass
 * go to EntityApiEmitter, whose files are added to the compilation. Problems are reported as error
 * diagnostics, and the component or context concerned is left out of the generated code while the
 * rest goes on.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Brask.Generators.Entities
{
    /// <summary>
    /// Produces the typed entity API (lookups, entities, matchers, contexts, shared-component interfaces, the contexts
    /// aggregate and its index lookups) from the component classes and context markers of a compilation. A
    /// compilation without either gets nothing.
    /// </summary>
    [Generator(LanguageNames.CSharp)]
    public sealed class EntityApiGenerator : IIncrementalGenerator
    {
        /// <summary>
        /// These names are compared as text with ToDisplayString(), so renaming or moving one of
        /// the types without changing its constant makes the match fail without an error here.
        /// </summary>
        internal const string ComponentInterface = "Platform.Ecs.IComponent";
        internal const string ContextAttribute = "Platform.Ecs.ContextAttribute";
        internal const string DefaultContextAttribute = "Platform.Ecs.DefaultContextAttribute";
        internal const string UniqueAttribute = "Platform.Ecs.UniqueAttribute";
        internal const string PrimaryIndexAttribute = "Platform.Ecs.PrimaryEntityIndexAttribute";

#pragma warning disable RS2008 // the rules are internal to this repository
        static readonly DiagnosticDescriptor NoContext = new DiagnosticDescriptor(
            "BRECS001", "Component without a context",
            "Component '{0}' carries no context marker and no context marker class is marked as the default context",
            "EntityApi", DiagnosticSeverity.Error, true);

        static readonly DiagnosticDescriptor DuplicateName = new DiagnosticDescriptor(
            "BRECS002", "Two components with one name",
            "Components '{0}' and '{1}' both give the name '{2}' in context '{3}'",
            "EntityApi", DiagnosticSeverity.Error, true);
#pragma warning restore RS2008

        /// <summary>
        /// Types are written with the "global::" prefix and their nullable "?", so the names
        /// resolve in generated code whatever its namespace or usings.
        /// </summary>
        static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat
            .AddMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

        public void Initialize(IncrementalGeneratorInitializationContext context)
        {
            // The first filter looks at syntax alone and is cheap; a class without a base list can
            // declare neither role there. Collect joins the results because default contexts and
            // name clashes can be judged only over the whole set.
            var declarations = context.SyntaxProvider
                .CreateSyntaxProvider(
                    static (node, _) => node is ClassDeclarationSyntax c && c.BaseList != null,
                    static (ctx, ct) => Extract(ctx, ct))
                .Where(static d => d != null)
                .Collect();

            context.RegisterSourceOutput(declarations, static (spc, list) => Emit(spc, list!));
        }

        /// <summary>
        /// Runs once per declaration, so a partial class with base lists on two parts yields two
        /// equal entries, which Emit reduces to one. Abstract classes and classes with neither role
        /// give null and are filtered out.
        /// </summary>
        static DeclarationModel? Extract(GeneratorSyntaxContext ctx, CancellationToken ct)
        {
            var syntax = (ClassDeclarationSyntax)ctx.Node;
            if (!(ctx.SemanticModel.GetDeclaredSymbol(syntax, ct) is INamedTypeSymbol type) || type.IsAbstract) return null;

            // Tested before the component interface, so a class that fits both roles counts as a
            // context.
            if (InheritsFrom(type, ContextAttribute))
            {
                var name = ContextNameOf(type, syntax, ctx.SemanticModel, ct);
                var isDefault = type.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == DefaultContextAttribute);
                var ns = type.ContainingNamespace.IsGlobalNamespace ? "" : type.ContainingNamespace.ToDisplayString();
                return new DeclarationModel(new ContextModel(type.ToDisplayString(), ns, name, isDefault), null);
            }

            // AllInterfaces includes inherited ones, so a class that gets the interface from its
            // base also counts as a component.
            if (!type.AllInterfaces.Any(i => i.ToDisplayString() == ComponentInterface)) return null;

            var markers = new List<string>();
            var unique = false;
            foreach (var attribute in type.GetAttributes())
            {
                var attributeClass = attribute.AttributeClass;
                if (attributeClass == null) continue;
                // Unique must match exactly, while a context marker is recognised by descending
                // from ContextAttribute. GetAttributes reads the class's own attributes, so
                // markers on a base class are not picked up.
                if (attributeClass.ToDisplayString() == UniqueAttribute) unique = true;
                else if (InheritsFrom(attributeClass, ContextAttribute)) markers.Add(attributeClass.ToDisplayString());
            }

            // Own fields first, then those of each base class in turn.
            var members = new List<ComponentMember>();
            for (var t = type; t != null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
            {
                foreach (var field in t.GetMembers().OfType<IFieldSymbol>())
                {
                    // Keeps public instance fields. Properties are not fields, and their
                    // compiler-made backing fields are implicit, so neither becomes a member.
                    if (field.IsStatic || field.IsConst || field.DeclaredAccessibility != Accessibility.Public || field.IsImplicitlyDeclared) continue;
                    var isKey = field.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == PrimaryIndexAttribute);
                    members.Add(new ComponentMember(field.Name, field.Type.ToDisplayString(TypeFormat), isKey));
                }
            }

            var fullName = type.ToDisplayString();
            return new DeclarationModel(null, new ComponentModel(fullName, type.ToDisplayString(TypeFormat), type.Name, markers, unique, members,
                type.Locations.FirstOrDefault(l => l.IsInSource)));
        }

        /// <summary>
        /// Returns the first non-empty constant string passed as the first argument of a
        /// constructor initializer, else the class name without its "Attribute" ending. A
        /// GameAttribute with base("Core") gives "Core"; without that argument it gives "Game".
        /// </summary>
        static string ContextNameOf(INamedTypeSymbol type, ClassDeclarationSyntax syntax, SemanticModel model, CancellationToken ct)
        {
            // The marker passes its context name to the base constructor; read that constant.
            foreach (var ctor in syntax.Members.OfType<ConstructorDeclarationSyntax>())
            {
                var argument = ctor.Initializer?.ArgumentList.Arguments.FirstOrDefault();
                if (argument == null) continue;
                // Asks the semantic model for the value, so a named constant or nameof works as
                // well as a literal.
                if (model.GetConstantValue(argument.Expression, ct).Value is string s && s.Length > 0) return s;
            }
            var name = type.Name;
            return name.EndsWith("Attribute") ? name.Substring(0, name.Length - "Attribute".Length) : name;
        }

        static bool InheritsFrom(INamedTypeSymbol type, string baseName)
        {
            // Starts at the base type, so a type does not count as inheriting from itself.
            for (var t = type.BaseType; t != null; t = t.BaseType)
                if (t.ToDisplayString() == baseName) return true;
            return false;
        }

        static void Emit(SourceProductionContext spc, ImmutableArray<DeclarationModel> declarations)
        {
            // Groups by full name to drop the repeats from partial classes; sorting keeps the
            // context order independent of the order of declarations.
            var contexts = declarations.Where(d => d.Context != null).Select(d => d.Context!)
                .GroupBy(c => c.MarkerFullName).Select(g => g.First())
                .OrderBy(c => c.Name, System.StringComparer.OrdinalIgnoreCase).ToList();
            var components = declarations.Where(d => d.Component != null).Select(d => d.Component!)
                .GroupBy(c => c.FullName).Select(g => g.First()).ToList();
            if (contexts.Count == 0 && components.Count == 0) return;

            // If several markers are flagged as default, the first by name is used.
            var defaultContext = contexts.FirstOrDefault(c => c.IsDefault);
            var byContext = contexts.ToDictionary(c => c.MarkerFullName, _ => new List<ComponentModel>());
            foreach (var component in components)
            {
                // Drops markers whose context class was not found among this compilation's
                // declarations.
                var markers = component.ContextMarkers.Where(byContext.ContainsKey).ToList();
                if (markers.Count == 0)
                {
                    // The default is for components with no marker at all. One whose markers were
                    // all dropped above is reported instead of being moved to the default context.
                    if (component.ContextMarkers.Count > 0 || defaultContext == null)
                    {
                        spc.ReportDiagnostic(Diagnostic.Create(NoContext, component.Location ?? Location.None, component.FullName));
                        continue;
                    }
                    markers.Add(defaultContext.MarkerFullName);
                }
                // A component with several markers joins each of those contexts.
                foreach (var marker in markers) byContext[marker].Add(component);
            }

            var model = new List<EntityApiEmitter.ContextComponents>();
            foreach (var context in contexts)
            {
                // Index order: full class names compared without regard to letter case.
                var list = byContext[context.MarkerFullName]
                    .OrderBy(c => c.FullName, System.StringComparer.OrdinalIgnoreCase)
                    .ThenBy(c => c.FullName, System.StringComparer.Ordinal).ToList();
                // Keyed by the short class name: A.Health and B.Health clash in one context but
                // may live in two different ones.
                var seen = new Dictionary<string, ComponentModel>();
                var clean = true;
                foreach (var c in list)
                {
                    if (seen.TryGetValue(c.Name, out var other))
                    {
                        spc.ReportDiagnostic(Diagnostic.Create(DuplicateName, c.Location ?? Location.None, other.FullName, c.FullName, c.Name, context.Name));
                        // One clash leaves the whole context out, but the loop goes on so that
                        // further clashes are reported in the same run.
                        clean = false;
                    }
                    else seen.Add(c.Name, c);
                }
                if (clean) model.Add(new EntityApiEmitter.ContextComponents(context, list));
            }
            if (model.Count == 0) return;

            // The key is the hint name, which AddSource requires to be unique within the
            // generator.
            foreach (var file in EntityApiEmitter.Files(model)) spc.AddSource(file.Key, file.Value);
        }
    }
}
