using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Weapons;
using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>A bot's body view: pose, root object and transforms, its sound part and its weapon attachment points.</summary>
public interface ICharacterView
{
    Vector3 position { get; set; }
    Quaternion rotation { get; set; }
    SceneObject rootObject { get; }
    Transform rootTransform { get; }
    Transform thisTransform { get; }
    BotCharacterFX? BotCharacterSFX { get; }
    IWeaponDummiesProvider dummiesProvider { get; }
    void Init(SceneObject? weaponObject, GameConfig? gameConfiguration, WeaponConfiguration? weaponConfiguration);
}
