/*
 * Keeps the text ids of the equipment, recycle and fusion captions as shared static fields, each
 * built once, so that views name a caption by field and not by a loose string. The first
 * constructor argument is the key that picks the text; the field name plays no part in the lookup.
 */
using Brask.Game.Services.Localization;

namespace Brask.Game.Ui.Meta.Equipment;

/// <summary>The text ids of the equipment screens' own captions; the texts data holds their English.</summary>
public static class EquipmentCaptions
{
    /// <summary>
    /// A field here can be renamed freely, but its key string has to stay equal to the key in the
    /// texts data.
    /// </summary>
    public static readonly LocalizedStringId LID_EQUIPMENT_TITLE = new("LID_EQUIPMENT_TITLE", "");
    public static readonly LocalizedStringId LID_EQUIPMENT_TOTALS = new("LID_EQUIPMENT_TOTALS", "");
    public static readonly LocalizedStringId LID_EQUIPMENT_FUSION = new("LID_EQUIPMENT_FUSION", "");
    public static readonly LocalizedStringId LID_EQUIPMENT_EQUIP = new("LID_EQUIPMENT_EQUIP", "");
    public static readonly LocalizedStringId LID_EQUIPMENT_UNEQUIP = new("LID_EQUIPMENT_UNEQUIP", "");
    public static readonly LocalizedStringId LID_EQUIPMENT_UPGRADE = new("LID_EQUIPMENT_UPGRADE", "");
    public static readonly LocalizedStringId LID_EQUIPMENT_UPGRADE_MAX = new("LID_EQUIPMENT_UPGRADE_MAX", "");
    public static readonly LocalizedStringId LID_EQUIPMENT_RECYCLE = new("LID_EQUIPMENT_RECYCLE", "");
    public static readonly LocalizedStringId LID_EQUIPMENT_UPGRADE_FAILED = new("LID_EQUIPMENT_UPGRADE_FAILED", "");
    /// <summary>
    /// The key comes from EquipmentStatNames, so this caption and the stat name share one text, and
    /// a change to that constant moves both.
    /// </summary>
    public static readonly LocalizedStringId LID_MAX_LEVEL = new(EquipmentStatNames.MaxLevel, "");
    public static readonly LocalizedStringId LID_EQUIPMENT_PERK_LOCKED = new("LID_EQUIPMENT_PERK_LOCKED", "");
    public static readonly LocalizedStringId LID_EQUIPMENT_DOWNLEVEL = new("LID_EQUIPMENT_DOWNLEVEL", "");
    public static readonly LocalizedStringId LID_EQUIPMENT_DOWNFUSION = new("LID_EQUIPMENT_DOWNFUSION", "");
    /// <summary>
    /// Key and field name differ here: the text is found under LID_RESULT_LEVEL, so look for that
    /// key when the wording has to change.
    /// </summary>
    public static readonly LocalizedStringId LID_EQUIPMENT_LEVEL = new("LID_RESULT_LEVEL", "");
    public static readonly LocalizedStringId LID_FUSION_TITLE = new("LID_FUSION_TITLE", "");
    public static readonly LocalizedStringId LID_FUSION_FUSE = new("LID_FUSION_FUSE", "");
    public static readonly LocalizedStringId LID_FUSION_FUSE_ALL = new("LID_FUSION_FUSE_ALL", "");
    public static readonly LocalizedStringId LID_FUSION_CLEAR = new("LID_FUSION_CLEAR", "");
    public static readonly LocalizedStringId LID_FUSION_MARK_TARGET = new("LID_FUSION_MARK_TARGET", "");
    public static readonly LocalizedStringId LID_FUSION_MARK_IN_SLOT = new("LID_FUSION_MARK_IN_SLOT", "");
    public static readonly LocalizedStringId LID_FUSION_MARK_LOCKED = new("LID_FUSION_MARK_LOCKED", "");
    public static readonly LocalizedStringId LID_FUSION_FINAL = new("LID_FUSION_FINAL", "");
    public static readonly LocalizedStringId LID_OK = new("LID_OK", "");
}
