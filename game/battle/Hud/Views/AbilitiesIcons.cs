using Platform.Engine;
using Platform.Engine.UI;
using Portable.Reference.Gameplay;

namespace Brask.Game.Battle.Hud;

/// <summary>The HUD row of chosen-ability icons, one per pick in pick order.</summary>
public class AbilitiesIcons : Behaviour
{
    public AbilityIcon? _abilityIconPrefab;
    public Transform? _abilitiesContainer;

    public void SetAbilities(IEnumerable<AbilityRef> abilities)
    {
        var container = _abilitiesContainer ?? Transform;
        for (var i = container.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(container.GetChild(i).SceneObject);
        if (_abilityIconPrefab is null) return;
        foreach (var ability in abilities)
        {
            var icon = EngineObject.Instantiate(_abilityIconPrefab, container, false);
            icon.SceneObject.SetActive(true);
            icon.Init(ability);
        }
    }

    public bool Visible
    {
        set { if (SceneObject.ActiveSelf != value) SceneObject.SetActive(value); }
    }
}

/// <summary>One ability's icon; an image path that finds no sprite leaves it without one.</summary>
public class AbilityIcon : Behaviour
{
    public Image? _image;

    public void Init(AbilityRef ability)
    {
        if (_image is null) return;
        _image.Sprite = string.IsNullOrEmpty(ability.image) ? null : Resources.Load<Sprite>(ability.image!);
    }
}
