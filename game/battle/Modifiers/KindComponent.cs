using Platform.Ecs;

namespace Brask.Game.Battle.Modifiers;

/// <summary>A filled component and its index in the Modifiers context, ready to be added to a modifier or buff entity.</summary>
public readonly struct KindComponent
{
    public KindComponent(int index, IComponent component)
    {
        this.index = index;
        this.component = component;
    }

    public int index { get; }
    public IComponent component { get; }
}
