using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>A bot's body view: pose, root object and transforms, its sound part and its weapon attachment points.</summary>
public interface ICharacterView
{
    Vector3 position { get; }
    Quaternion rotation { get; }
    SceneObject root { get; }
    IBotCharacterFX? sfx { get; }
}
