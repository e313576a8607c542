using Brask.Reference;

namespace Portable.Reference;

/// <summary>The reminder notifications scheduled when the player leaves the game.</summary>
public class NotificationConfigRef : EntityRef
{
    public int reminderMinutes;
    public string? reminderMessage;
    public int reminder2Minutes;
    public string? reminder2Message;

    /// <summary>The second reminder is scheduled only with a positive delay and a message.</summary>
    public bool hasSecondReminder => reminder2Minutes > 0 && !string.IsNullOrEmpty(reminder2Message);
}
