using Platform.Engine;

namespace Brask.Game.Battle.Weapons;

/// <summary>A view's named transforms.</summary>
public interface IDummiesProvider
{
    Transform? GetDummy(string name);
}
