/*
 * Looks a context up first among factories registered for an equal context, then among those
 * registered for its runtime type; Create throws when neither has an entry, and registering the
 * same key twice throws too.
 */
namespace Brask.Game.Ui.Collections;

public interface ITooltipFactory
{
    ITooltipViewModel Create(TooltipContext context);
}

/// <summary>Turns a context into its tooltip view model through the factory registered for the context's exact type.</summary>
public class TooltipFactory : ITooltipFactory
{
    public delegate ITooltipViewModel Factory(TooltipContext context);

    private readonly Dictionary<Type, Factory> _commonFactoryMap = new();
    private readonly Dictionary<TooltipContext, Factory> _specificFactoryMap = new();

    public void Register<T>(Func<T, ITooltipViewModel> factory) where T : TooltipContext =>
        _commonFactoryMap.Add(typeof(T), context => factory((T)context));

    /// <summary>
    /// Matched by context equality, so Create may pass another instance; the factory still receives
    /// the one given here.
    /// </summary>
    public void Register<T>(T context, Func<T, ITooltipViewModel> factory) where T : TooltipContext =>
        _specificFactoryMap.Add(context, _ => factory(context));

    public ITooltipViewModel Create(TooltipContext context)
    {
        if (_specificFactoryMap.TryGetValue(context, out var specific)) return specific(context);
        if (_commonFactoryMap.TryGetValue(context.GetType(), out var common)) return common(context);
        throw new ArgumentException("Tooltip factory is not registered for context of type '" + context.GetType().Name + "'");
    }
}
