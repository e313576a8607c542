using Brask.Game.Debug.CheatMenu;

namespace Brask.Game.Debug;

/// <summary>
/// The bot debugging aids a development battle can switch on from the cheats dialog; a folder of its own beside the
/// battle's cheat settings, whose items stay as they are.
/// </summary>
public class BotDebugCheats
{
    [InputProfileBool("showNavmesh")] public bool showNavmesh;
    [InputProfileBool("fieldOfView")] public bool fieldOfView;
}
