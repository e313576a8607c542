using Brask.Reference.Json;
using Brask.Rules.State;
using Portable.Datapackets;

namespace Brask.Rules.Json;

/// <summary>
/// The root codec as the state, the on-device save and the command records use it. Every class that a stored
/// or sent "@type" may name is listed here: a name the registry does not know makes a text unreadable.
/// Each call makes a new codec, as a codec serves one thread at a time.
/// </summary>
public static class RulesJson
{
    private static readonly Type[] PolymorphicTypes =
    {
        typeof(ConditionStateEmpty),
        typeof(ConditionStatesList),
        typeof(ConditionStateCounter),
        typeof(ConditionStateDateTime),
        typeof(IapNotification),
        typeof(NotificationChatMessageBody),
    };

    public static JsonTypeRegistry CreateTypeRegistry() => new JsonTypeRegistry().Register(PolymorphicTypes);

    public static IJSON CreateRoot() => JsonConfigurations.Root(CreateTypeRegistry());
}
