/*
 * Plain data without logic; both lists start null despite their types and must be assigned before
 * use.
 */
using Brask.Reference;

namespace Brask.Rules.State;

/// <summary>Tutorial progress.</summary>
public class TutorialState
{
    public List<EntityRefId> finishedTutorials = null!;
    public DateTime finishTime;
    public int failsTillTrigger;
    public int gamesTillReminder;
    public List<EntityRefId> completedTutorialScenarios = null!;
}
