using System;
using System.Collections.Generic;
using System.Linq;

namespace Brask.Generators.Entities
{
    /// <summary>One public field of a component class, in the order the Add and Replace parameters take.</summary>
    internal sealed class ComponentMember
    {
        public ComponentMember(string name, string type, bool isPrimaryIndex)
        {
            Name = name;
            Type = type;
            IsPrimaryIndex = isPrimaryIndex;
        }

        public string Name { get; }
        public string Type { get; }
        public bool IsPrimaryIndex { get; }

        public override string ToString() => Name + ":" + Type + (IsPrimaryIndex ? "!" : "");
    }

    /// <summary>What the generator needs of one component class. Compared by content so unchanged classes cost nothing.</summary>
    internal sealed class ComponentModel : IEquatable<ComponentModel>
    {
        readonly string _key;

        public ComponentModel(string fullName, string globalName, string className, IReadOnlyList<string> contextMarkers,
            bool isUnique, IReadOnlyList<ComponentMember> members, Microsoft.CodeAnalysis.Location? location = null)
        {
            Location = location;
            FullName = fullName;
            GlobalName = globalName;
            ClassName = className;
            ContextMarkers = contextMarkers;
            IsUnique = isUnique;
            Members = members;
            _key = fullName + "|" + string.Join(",", contextMarkers) + "|" + isUnique + "|" + string.Join(",", members);
        }

        /// <summary>Where the class is declared, for diagnostics that name it; not part of the comparison.</summary>
        public Microsoft.CodeAnalysis.Location? Location { get; }

        /// <summary>Namespace, a point and the class name: the text the index order sorts.</summary>
        public string FullName { get; }

        /// <summary>The class name as generated code writes it (global:: qualified).</summary>
        public string GlobalName { get; }

        public string ClassName { get; }

        /// <summary>Full names of the context marker classes the component carries; empty means the default context.</summary>
        public IReadOnlyList<string> ContextMarkers { get; }

        public bool IsUnique { get; }
        public IReadOnlyList<ComponentMember> Members { get; }
        public bool IsFlag => Members.Count == 0;

        /// <summary>The class name without a trailing "Component".</summary>
        public string Name => ClassName.EndsWith("Component", StringComparison.Ordinal) && ClassName.Length > "Component".Length
            ? ClassName.Substring(0, ClassName.Length - "Component".Length)
            : ClassName;

        public ComponentMember? PrimaryIndexMember => Members.FirstOrDefault(m => m.IsPrimaryIndex);

        public bool Equals(ComponentModel? other) => other != null && other._key == _key;
        public override bool Equals(object? obj) => Equals(obj as ComponentModel);
        public override int GetHashCode() => _key.GetHashCode();
    }

    /// <summary>One context, declared by its marker class.</summary>
    internal sealed class ContextModel : IEquatable<ContextModel>
    {
        readonly string _key;

        public ContextModel(string markerFullName, string ns, string name, bool isDefault)
        {
            MarkerFullName = markerFullName;
            Namespace = ns;
            Name = name;
            IsDefault = isDefault;
            _key = markerFullName + "|" + ns + "|" + name + "|" + isDefault;
        }

        public string MarkerFullName { get; }
        public string Namespace { get; }

        /// <summary>The context name handed to the framework; it also prefixes every generated class of the context.</summary>
        public string Name { get; }

        public bool IsDefault { get; }

        public bool Equals(ContextModel? other) => other != null && other._key == _key;
        public override bool Equals(object? obj) => Equals(obj as ContextModel);
        public override int GetHashCode() => _key.GetHashCode();
    }

    /// <summary>What one class declaration contributes: a context or a component.</summary>
    internal sealed class DeclarationModel : IEquatable<DeclarationModel>
    {
        public DeclarationModel(ContextModel? context, ComponentModel? component)
        {
            Context = context;
            Component = component;
        }

        public ContextModel? Context { get; }
        public ComponentModel? Component { get; }

        public bool Equals(DeclarationModel? other) =>
            other != null && Equals(other.Context, Context) && Equals(other.Component, Component);

        public override bool Equals(object? obj) => Equals(obj as DeclarationModel);
        public override int GetHashCode() => (Context?.GetHashCode() ?? 0) * 31 + (Component?.GetHashCode() ?? 0);
    }
}
