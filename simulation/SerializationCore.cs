namespace Brask.Simulation;

/// <summary>Where serialisation set-up of the simulation's types goes; the state codec needs none, so it does nothing.</summary>
public static class SerializationCore
{
    public static void InitImpl()
    {
    }
}
