namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the engine's scene object until the engine lands.</summary>
public interface ISceneObject
{
    string name { get; }
    bool activeSelf { get; }
    ITransform transform { get; }
    void SetActive(bool active);
}
