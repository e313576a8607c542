using Platform.Ecs;

namespace Gameplay.ECS;

/// <summary>A named group of systems; the battle loop builds its frame phases from features. The name is not kept.</summary>
public class Feature : Systems
{
    public Feature(string name)
    {
    }

    public Feature()
    {
    }
}
