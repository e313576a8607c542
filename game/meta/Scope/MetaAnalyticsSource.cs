/*
 * Adapts the play rules and the persistent settings to the read-only view that analytics takes of
 * the player. Nothing is cached: each property or call goes back to the rules or to a setting's
 * current value, so a reader sees the state at the moment it asks. The equipment sequences pass
 * through one conversion that drops entries without an item, and the quest sequence joins each
 * quest's definition with its state and progress.
 */
using Brask.Game.Services.Analytics;
using Brask.Game.Ui;
using Brask.Rules.RuleSet;
using Brask.Rules.State;

namespace Brask.Game.Meta.Scope;

/// <summary>What analytics reads of the equipment, talents, quests and level, and of the saved settings.</summary>
public sealed class MetaAnalyticsSource : IAnalyticsMetaSource
{
    private readonly IPlayRules _rules;
    private readonly IPersistentSettings _settings;

    public MetaAnalyticsSource(IPlayRules rules, IPersistentSettings settings)
    {
        _rules = rules;
        _settings = settings;
    }

    /// <summary>
    /// Builds a new descriptor from the item, fusion level and upgrade level alone. A descriptor
    /// without an item gives null, which the OfType call in both equipment properties then filters
    /// out.
    /// </summary>
    private static Brask.Rules.Equipment.EquipmentDescriptor? Convert(Brask.Rules.Equipment.EquipmentDescriptor d) =>
        d.itemRef is { } item ? new Brask.Rules.Equipment.EquipmentDescriptor(item, d.fusionLevel, d.upgradeLevel) : null;

    public IEnumerable<Brask.Rules.Equipment.EquipmentDescriptor> equipment =>
        _rules.equipmentRules.GetEquipment().Select(e => Convert(e.descriptor)).OfType<Brask.Rules.Equipment.EquipmentDescriptor>();

    public IEnumerable<Brask.Rules.Equipment.EquipmentDescriptor> equippedItems =>
        _rules.equipmentRules.GetEquippedItems().Select(Convert).OfType<Brask.Rules.Equipment.EquipmentDescriptor>();

    public int GetStat(Brask.Rules.Equipment.EquipmentDescriptor descriptor, string statId) =>
        _rules.equipmentRules.GetStatValue(descriptor, statId);

    public IEnumerable<AnalyticsTalent> purchasedTalents =>
        _rules.metaProgressionRules.GetPurchasedTalents().Select(t => new AnalyticsTalent(t.sortingOrder, t.isPremium));

    public IEnumerable<AnalyticsQuest> quests
    {
        // An iterator: the pools are read only while the caller enumerates, and a second
        // enumeration reads them again. A pool with null quests counts as empty.
        get
        {
            foreach (var pool in _rules.quests.GetPools())
                foreach (var quest in pool.quests ?? new())
                {
                    var state = _rules.quests.GetQuestState(quest);
                    // A status outside the three named ones is reported as Completed.
                    var status = state.status switch
                    {
                        QuestStatuses.NotStarted => AnalyticsQuestStatus.NotStarted,
                        QuestStatuses.Started => AnalyticsQuestStatus.InProgress,
                        QuestStatuses.AwaitingAutoclaim => AnalyticsQuestStatus.AwaitingAutoclaim,
                        _ => AnalyticsQuestStatus.Completed,
                    };
                    // True only if the quest has a completion condition and the rules can measure
                    // it; without a measure, the values sent below are defaults.
                    var hasMeasure = quest.completeCondition is { } c && _rules.conditions.HasProgress(c);
                    // A quest not yet started holds no condition state and so no progress.
                    var progress = hasMeasure && state.completeCondition is not null ? _rules.conditions.GetProgress(quest.completeCondition!, state.completeCondition) : default;
                    yield return new AnalyticsQuest(quest.id.id ?? "", status, quest.completeCondition is not null, hasMeasure, progress.currentValue, progress.targetValue);
                }
        }
    }

    public int playerLevel => _rules.metaProgressionRules.GetPlayerLevel();
    public bool music => _settings.music.Value;
    public bool sound => _settings.sound.Value;
    public int sensitivity => _settings.sensitivity.Value;
    public bool aimAssistance => _settings.aimAssistance.Value;
}
