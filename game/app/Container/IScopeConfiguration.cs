/*
 * Accepts factories by type, optionally with a key, and returns their options.
 */
namespace Ostra.DI;

public interface IScopeConfiguration
{
    IRegistrationFluid RegisterDynamic(Type type, Func<IScope, object?> factory);

    IRegistrationFluid RegisterDynamic(Type type, object key, Func<IScope, object?> factory);
}
