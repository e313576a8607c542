using Brask.Rules.RuleSet;
using Portable.Reference;

namespace Brask.Rules.Economy.Tutorial;

/// <summary>The tutorial's place among the rule set's receivers; it overrides no handler.</summary>
public sealed class TutorialEventReceiver : EventReceiverBase
{
    private readonly ITutorialRules _tutorialRules;
    private readonly TutorialConfigRef? _config;

    public TutorialEventReceiver(ITutorialRules tutorialRules, TutorialConfigRef? config)
    {
        _tutorialRules = tutorialRules;
        _config = config;
    }
}
