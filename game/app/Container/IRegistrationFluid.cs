namespace Ostra.DI;

/// <summary>Options of a registration; allowed until its first resolution, the last call wins.</summary>
public interface IRegistrationFluid
{
    IRegistrationFluid ReuseNone();
    IRegistrationFluid ReuseScope();
    IRegistrationFluid ReuseHierarchy();
    IRegistrationFluid ExternallyOwned();
    IRegistrationFluid ScopeOwned();
}

/// <summary>Options of a context value.</summary>
public interface IContextFluid
{
    IContextFluid ReuseHierarchy();
    IContextFluid ReuseScope();
    IContextFluid ExternallyOwned();
    IContextFluid ScopeOwned();
}
