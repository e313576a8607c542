using System.Collections.Generic;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Brask.Generators.Menu
{
    /// <summary>
    /// Produces the member tables of the cheats menu: for every type with members carrying a menu annotation, the
    /// annotated fields, properties and methods (methods first, then properties, then fields, own before inherited,
    /// each in declaration order) with their annotations, typed getters, setters and invokers, and a look-up of its
    /// public parameterless methods by name. The menu then needs no reflection over member names.
    /// </summary>
    [Generator(LanguageNames.CSharp)]
    public sealed class MenuMemberTableGenerator : IIncrementalGenerator
    {
        const string Namespace = "Brask.Game.Debug.CheatMenu";
        static readonly string[] Annotations =
        {
            "InputProfileAttribute", "InputProfileBoolAttribute", "InputProfileFloatAttribute", "InputProfileIntAttribute",
            "InputProfileLongAttribute", "InputProfileStringAttribute", "InputProfileMethodAttribute", "CustomPopulateAttribute",
            "OnDialogShowMethodAttribute", "AvailableForLiteAttribute",
        };

        static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat;

        sealed class TypeModel
        {
            public string FullName = "";
            public string ShortName = "";
            public List<string> Entries = new List<string>();
            public List<string> Methods = new List<string>();
        }

        public void Initialize(IncrementalGeneratorInitializationContext context)
        {
            var types = context.SyntaxProvider
                .CreateSyntaxProvider(
                    static (node, _) => node is ClassDeclarationSyntax,
                    static (ctx, ct) => Extract(ctx, ct))
                .Where(static t => t != null)
                .Collect();
            context.RegisterSourceOutput(types, static (spc, list) => Emit(spc, list!));
        }

        static bool IsAnnotation(AttributeData a) =>
            a.AttributeClass != null && a.AttributeClass.ContainingNamespace.ToDisplayString() == Namespace && Annotations.Contains(a.AttributeClass.Name);

        static bool Accessible(ISymbol s) => s.DeclaredAccessibility == Accessibility.Public || s.DeclaredAccessibility == Accessibility.Internal;

        static TypeModel? Extract(GeneratorSyntaxContext ctx, CancellationToken ct)
        {
            var syntax = (ClassDeclarationSyntax)ctx.Node;
            if (!(ctx.SemanticModel.GetDeclaredSymbol(syntax, ct) is INamedTypeSymbol type) || type.IsGenericType || !Accessible(type)) return null;
            // One table per type, from its first declaration.
            if (type.DeclaringSyntaxReferences.Length > 0 && type.DeclaringSyntaxReferences[0].GetSyntax(ct) != syntax) return null;
            var chain = new List<INamedTypeSymbol>();
            for (var t = type; t != null && t.SpecialType != SpecialType.System_Object; t = t.BaseType) chain.Add(t);
            if (!type.GetMembers().Any(m => m.GetAttributes().Any(IsAnnotation))) return null;

            var model = new TypeModel { FullName = type.ToDisplayString(TypeFormat), ShortName = type.Name };
            foreach (var kind in new[] { SymbolKind.Method, SymbolKind.Property, SymbolKind.Field })
            {
                for (var i = 0; i < chain.Count; i++)
                {
                    foreach (var member in chain[i].GetMembers())
                    {
                        if (member.Kind != kind || member.IsImplicitlyDeclared) continue;
                        if (i > 0 && (member.IsStatic || member.DeclaredAccessibility == Accessibility.Private)) continue;
                        var annotations = member.GetAttributes().Where(IsAnnotation).ToList();
                        if (annotations.Count == 0 || !Accessible(member)) continue;
                        var entry = EntryOf(model.FullName, member, annotations);
                        if (entry != null) model.Entries.Add(entry);
                    }
                }
            }
            var seen = new HashSet<string>();
            foreach (var t in chain)
                foreach (var m in t.GetMembers().OfType<IMethodSymbol>())
                    if (m.MethodKind == MethodKind.Ordinary && m.DeclaredAccessibility == Accessibility.Public && !m.IsStatic && m.Parameters.Length == 0 && !m.IsGenericMethod && seen.Add(m.Name))
                        model.Methods.Add(m.Name);
            return model;
        }

        static string Annotation(AttributeData a)
        {
            var sb = new StringBuilder("new global::" + Namespace + "." + a.AttributeClass!.Name + "(");
            var syntax = a.ApplicationSyntaxReference?.GetSyntax() as AttributeSyntax;
            var args = syntax?.ArgumentList?.Arguments.Where(x => x.NameEquals == null).Select(x => x.ToString()) ?? Enumerable.Empty<string>();
            sb.Append(string.Join(", ", args)).Append(")");
            var named = syntax?.ArgumentList?.Arguments.Where(x => x.NameEquals != null).Select(x => x.NameEquals!.Name + " = " + x.Expression).ToList();
            if (named != null && named.Count > 0) sb.Append(" { ").Append(string.Join(", ", named)).Append(" }");
            return sb.ToString();
        }

        static string ValueKind(ITypeSymbol t)
        {
            switch (t.SpecialType)
            {
                case SpecialType.System_Boolean: return "typeof(bool)";
                case SpecialType.System_Single: return "typeof(float)";
                case SpecialType.System_Int32: return "typeof(int)";
                case SpecialType.System_Int64: return "typeof(long)";
                default: return "typeof(" + t.ToDisplayString(TypeFormat) + ")";
            }
        }

        static string? EntryOf(string owner, ISymbol member, List<AttributeData> annotations)
        {
            var list = "new global::System.Attribute[] { " + string.Join(", ", annotations.Select(Annotation)) + " }";
            var target = member.IsStatic ? owner : "((" + owner + ")o!)";
            var name = "\"" + member.Name + "\"";
            switch (member)
            {
                case IFieldSymbol f:
                {
                    var type = f.Type.ToDisplayString(TypeFormat);
                    var set = f.IsReadOnly || f.IsConst ? "null" : "(o, v) => " + target + "." + f.Name + " = (" + type + ")v!";
                    return "new(" + name + ", global::" + Namespace + ".MenuMemberKind.Field, " + ValueKind(f.Type) + ", " + list + ", o => " + target + "." + f.Name + ", " + set + ", null)";
                }
                case IPropertySymbol p:
                {
                    var type = p.Type.ToDisplayString(TypeFormat);
                    var get = p.GetMethod != null && Accessible(p.GetMethod) ? "o => " + target + "." + p.Name : "null";
                    var set = p.SetMethod != null && Accessible(p.SetMethod) && !p.SetMethod.IsInitOnly ? "(o, v) => " + target + "." + p.Name + " = (" + type + ")v!" : "null";
                    return "new(" + name + ", global::" + Namespace + ".MenuMemberKind.Property, " + ValueKind(p.Type) + ", " + list + ", " + get + ", " + set + ", null)";
                }
                case IMethodSymbol m when m.MethodKind == MethodKind.Ordinary && !m.IsGenericMethod:
                {
                    var args = string.Join(", ", m.Parameters.Select((x, i) => "(" + x.Type.ToDisplayString(TypeFormat) + ")a[" + i + "]!"));
                    return "new(" + name + ", global::" + Namespace + ".MenuMemberKind.Method, null, " + list + ", null, null, (o, a) => { " + target + "." + m.Name + "(" + args + "); })";
                }
            }
            return null;
        }

        static void Emit(SourceProductionContext spc, IReadOnlyList<TypeModel> types)
        {
            if (types.Count == 0) return;
            var sb = new StringBuilder();
            sb.AppendLine("// <auto-generated/>");
            sb.AppendLine("#nullable disable warnings");
            sb.AppendLine("namespace " + Namespace);
            sb.AppendLine("{");
            sb.AppendLine("    internal static class GeneratedMenuMemberTables");
            sb.AppendLine("    {");
            sb.AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]");
            sb.AppendLine("        internal static void Register()");
            sb.AppendLine("        {");
            foreach (var t in types.GroupBy(t => t.FullName).Select(g => g.First()).OrderBy(t => t.FullName))
            {
                sb.AppendLine("            global::" + Namespace + ".MenuMemberTables.Register(typeof(" + t.FullName + "), new global::" + Namespace + ".MenuMemberTable(");
                sb.AppendLine("                new global::" + Namespace + ".MenuMember[]");
                sb.AppendLine("                {");
                foreach (var e in t.Entries) sb.AppendLine("                    " + e + ",");
                sb.AppendLine("                },");
                sb.AppendLine("                name => name switch");
                sb.AppendLine("                {");
                foreach (var m in t.Methods) sb.AppendLine("                    \"" + m + "\" => o => ((" + t.FullName + ")o)." + m + "(),");
                sb.AppendLine("                    _ => null,");
                sb.AppendLine("                }));");
            }
            sb.AppendLine("        }");
            sb.AppendLine("    }");
            sb.AppendLine("}");
            spc.AddSource("MenuMemberTables.g.cs", sb.ToString());
        }
    }
}
