namespace Platform.Ecs;

/// <summary>Anything a system list can hold.</summary>
public interface ISystem
{
}

public interface IInitializeSystem : ISystem
{
    void Initialize();
}

public interface IExecuteSystem : ISystem
{
    void Execute();
}

public interface ICleanupSystem : ISystem
{
    void Cleanup();
}

public interface ITearDownSystem : ISystem
{
    void TearDown();
}

/// <summary>An execute system driven by a collector, which can be switched on and off and emptied.</summary>
public interface IReactiveSystem : IExecuteSystem
{
    void Activate();
    void Deactivate();
    void Clear();
}
