using Brask.Reference;
using Brask.Game.Battle.Hud;

namespace Brask.Game.Battle.Entities.Pending;

/// <summary>Stand-in for the record of one conditional buff until the battle records land. Kept apart from the record base class so no record formatter is made for it.</summary>
public class ModifierRef
{
    public EntityRefId id;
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
    public string? playerVFXMaterialName;
    public HUDVFXType hudVFXName;
    public PassiveHUDVFXType passiveHudVFXName;
    public List<string>? vfxNames;
    public string? sfxName;
}
