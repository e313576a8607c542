using Brask.Reference;

namespace Portable.Reference;

// Stand-ins for the records that on-device commands take as arguments; the rules that read their fields
// come with those commands.

public class RegionRef : EntityRef
{
}

public class OfferRef : EntityRef
{
}

public class DialogRef : EntityRef
{
}

public class TalentRef : EntityRef
{
}

public class ChestDistributorRef : EntityRef
{
}

public class QuestRef : EntityRef
{
}

public class GameplayTutorialStepRef : EntityRef
{
}

public class TutorialMetaStepRef : EntityRef
{
}

public class AccessRef : EntityRef
{
}
