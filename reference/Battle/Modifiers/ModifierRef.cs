using Brask.Reference;
using Gameplay.HUD;

namespace Portable.Reference.Modifiers;

/// <summary>One conditional buff: when it is active, what it does and how it looks.</summary>
public class ModifierRef : EntityRef
{
    public TriggerEffectType triggerEffectType;
    public BuffType buffType;
    public float triggerParam1;
    public float triggerParam2;
    public float buffParam1;
    public float buffParam2;
    public float buffParam3;
    public float buffParam4;
    public string? buffParamString1;
    public string? buffParamString2;

    /// <summary>Material drawn over the player's view while the buff is active.</summary>
    public string? playerVFXMaterialName;

    public HUDVFXType hudVFXName;
    public PassiveHUDVFXType passiveHudVFXName;
    public List<string>? vfxNames;
    public string? sfxName;
}
