namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the engine's camera until the engine lands.</summary>
public interface ICamera
{
    ITransform transform { get; }
}
