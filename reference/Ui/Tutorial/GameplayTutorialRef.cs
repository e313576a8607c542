using Brask.Reference;
using Portable.Reference.Gameplay;

namespace Portable.Reference;

/// <summary>Tunes the scripted tutorial room; the battle takes the first record of the class.</summary>
public class GameplayTutorialRef : EntityRef
{
    public float cameraStepAngle;
    public string? markerMovePoint;
    public float stepMovementMarkerRadius;
    public BotAssemblyRef? mobRef;
    public BotAssemblyRef? mobRef2;
    public string? enemy1_1;
    public List<string>? enemies2;
    public string? enemy3_1;
    public float stepFireBotHealth;
    public float fireStepDelay;
    public float mainTaskStepBotAttackDamage;
    public float playerMinHealth;
    public float masteryStepDelay;
    public int tutorialMastery;
    public float grenadeCooldown;
}
