/*
 * Wires the cheat tools together through a container, in two halves that are opened separately:
 * the tree data, and the view models shown over it. Each builder registers its recipes in its
 * constructor; Build then opens a scope of the same name and puts the caller's objects into it as
 * context. The view model factories resolve one another when they are called, so the tree factory
 * leads on to the node, item, command and parameter factories. The wrapper that Build returns
 * resolves on demand and must be disposed by the caller.
 */
using Brask.Reference;
using Ostra.DI;

namespace Brask.Game.Debug.CheatTree;

public interface ICheatsScope : IDisposable
{
    ICheatViewTree viewTree { get; }
}

public interface ICheatsMvvmScope : IDisposable
{
    CheatTreeViewModelFactory treeViewModelFactory { get; }
}

/// <summary>The cheats scope: one cheat view tree over the item provider given at each build.</summary>
public sealed class CheatsScopeBuilder
{
    private readonly Container _container;
    private readonly string _scopeName;

    public CheatsScopeBuilder() : this(new Container(), "Cheats")
    {
    }

    public CheatsScopeBuilder(Container container, string scopeName)
    {
        _container = container;
        _scopeName = scopeName;
        var scope = container.Scope(scopeName);
        // The item provider is not registered here; it reaches the scope as context in Build, so
        // the tree has to be resolved from a scope opened there.
        scope.Register<ICheatViewTree>(s => new CheatViewTree(s.Resolve<ICheatItemProvider>(), s.Resolve<ICheatPrefs>())).ReuseScope();
        scope.Register<ICheatPrefs>(_ => new CheatPrefs()).ReuseScope();
    }

    public ICheatsScope Build(ICheatItemProvider itemProvider)
    {
        var scope = _container.OpenScope(_scopeName);
        // Marked as externally owned: the provider's lifetime stays with the caller, not with the
        // scope.
        scope.SetContext(itemProvider).ExternallyOwned();
        return new CheatsScope(scope);
    }

    private sealed class CheatsScope(IConfigurableScope scope) : ICheatsScope
    {
        public ICheatViewTree viewTree => scope.Resolve<ICheatViewTree>();

        public void Dispose() => scope.Dispose();
    }
}

/// <summary>The cheats screens scope: the factories that turn a view tree into view models, with override hooks.</summary>
public sealed class CheatsMvvmScopeBuilder
{
    public const string OverrideKey = "override";
    private readonly Container _container;
    private readonly string _scopeName;

    public CheatsMvvmScopeBuilder() : this(new Container(), "CheatsMvvm")
    {
    }

    public CheatsMvvmScopeBuilder(Container container, string scopeName)
    {
        _container = container;
        _scopeName = scopeName;
        var scope = container.Scope(scopeName);
        // A separate object from the one in the cheats scope, yet both read and write the same
        // player preferences, since the key prefix is a shared constant.
        scope.Register<ICheatPrefs>(_ => new CheatPrefs()).ReuseScope();
        // What the scope reuses is the factory delegate; each call of it makes a new view model.
        scope.Register<CheatTreeViewModelFactory>(s => tree => new CheatTreeViewModel(tree, s.Resolve<CheatTreeNodeViewModelFactory>())).ReuseScope();
        scope.Register<CheatTreeNodeViewModelFactory>(s => (tree, id) => new CheatTreeNodeViewModel(tree, id, s.Resolve<CheatItemViewModelFactory>())).ReuseScope();
        scope.Register<CheatItemViewModelFactory>(s => item => DispatchItem(s, item)).ReuseScope();
        scope.Register<CheatCommandViewModelFactory>(s => command => new CheatCommandViewModel(command, s.Resolve<CheatCommandParamViewModelFactory>())).ReuseScope();
        scope.Register<CheatCommandParamViewModelFactory>(s => (command, index) => DispatchParam(s, command, index)).ReuseScope();
        scope.Register<ICheatTypeConverter>(s => new CheatTypeConverter(s.Resolve<IReference>())).ReuseScope();
    }

    public ICheatsMvvmScope Build(IReference reference, ICheatTypeConverter? customTypeConverter = null,
        CheatItemViewModelFactory? customItemFactory = null, CheatCommandParamViewModelFactory? customParamFactory = null)
    {
        var scope = _container.OpenScope(_scopeName);
        scope.SetContext(reference).ExternallyOwned();
        if (customTypeConverter is not null) scope.SetContext(customTypeConverter).ExternallyOwned();
        // The hooks need the key because the same delegate types are registered without one in the
        // constructor. They are set even when null, which is why the dispatchers test what they
        // get before calling it.
        scope.SetContext(OverrideKey, customItemFactory).ExternallyOwned();
        scope.SetContext(OverrideKey, customParamFactory).ExternallyOwned();
        return new CheatsMvvmScope(scope);
    }

    private static ICheatItemViewModel DispatchItem(IScope s, ICheatItem item)
    {
        // A hook declines an item by returning null, and the built-in choice below then applies.
        if (s.ResolveOrDefault<CheatItemViewModelFactory>(OverrideKey) is { } custom && custom(item) is { } made) return made;
        if (item is ICheatCommand command) return s.Resolve<CheatCommandViewModelFactory>()(command);
        throw new NotSupportedException(string.Format("Couldn't create view model for item {0}.", item) +
            " Ensure that you pass CheatItemViewModelFactory for custom item types when building the scope");
    }

    private static ICheatCommandParamViewModel DispatchParam(IScope s, ICheatCommand command, int index)
    {
        // Read ahead of the hook, so the index must be in range even for a parameter that a custom
        // factory takes over.
        var param = command.parameters[index];
        if (s.ResolveOrDefault<CheatCommandParamViewModelFactory>(OverrideKey) is { } custom && custom(command, index) is { } made) return made;
        var converter = s.Resolve<ICheatTypeConverter>();
        var prefs = s.Resolve<ICheatPrefs>();
        // An enum is judged by its underlying type: one based on byte counts as byte here and gets
        // the integer editor.
        var type = param.type.IsEnum ? Enum.GetUnderlyingType(param.type) : param.type;
        if (type == typeof(bool)) return new BoolCheatParamViewModel(command, index, converter, prefs);
        if (type == typeof(byte) || type == typeof(sbyte) || type == typeof(short) || type == typeof(ushort) || type == typeof(int) || type == typeof(uint) ||
            type == typeof(long) || type == typeof(ulong))
            return new IntFieldCheatParamViewModel(command, index, converter, prefs);
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return new FloatFieldCheatParamViewModel(command, index, converter, prefs);
        if (type == typeof(DateTime)) throw new NotImplementedException();
        if (CheatTypeConverter.IsRecordType(type)) return new EntityRefCheatParamViewModel(command, index, converter, prefs, s.Resolve<IReference>());
        // Fallback for a type that none of the tests above matched.
        return new InputFieldCheatParamViewModel(command, index, converter, prefs);
    }

    private sealed class CheatsMvvmScope(IConfigurableScope scope) : ICheatsMvvmScope
    {
        public CheatTreeViewModelFactory treeViewModelFactory => scope.Resolve<CheatTreeViewModelFactory>();

        public void Dispose() => scope.Dispose();
    }
}
