namespace Ostra.DI;

public interface IScope : IDisposable
{
    object? ResolveDynamic(Type type, object key);

    bool TryResolveDynamic(Type type, object key, out object? result);

    IConfigurableScope OpenScope(object scopeKey);
}

public interface IConfigurableScope : IScope
{
    /// <summary>Puts a value into this scope only; allowed until the first lookup in this scope.</summary>
    IContextFluid SetContextDynamic(Type type, object key, object? value);
}
