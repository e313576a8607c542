/*
 * Turns animation clip events into one C# event carrying a kind. A clip calls a public method by
 * name, the method passes its kind to PlayAction, and PlayAction raises OnEventAction for the
 * subscribers. Renaming such a method therefore breaks clips that name it, though the code still
 * compiles.
 */
using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>What a third-person model's clips report by their events.</summary>
public enum Animator3PEventsType
{
    SetWeapon = 0,
    Dead = 1,
    DropWeapon = 2,
    MeleeHit = 3,
    RunStep = 4,
    SprintStep = 5,
    HideConsumable = 6,
    TutorialActionComplete = 7,
    ShotFired = 8,
    Fall = 9,
    Shoot = 10,
    Spawn = 11,
    SpawnComplete = 12,
}

/// <summary>Receives a third-person model's clip events by method name and forwards them as event kinds.</summary>
public class Animation3PEventsHandler : Behaviour
{
    public event Action<Animator3PEventsType>? OnEventAction;

    /// <summary>
    /// Subscribing the same handler twice makes it run twice per event.
    /// </summary>
    public void Subscribe(Action<Animator3PEventsType> handler) => OnEventAction += handler;

    /// <summary>
    /// Needs an equal delegate: a newly written lambda does not match the earlier one, and nothing
    /// is removed.
    /// </summary>
    public void Unsubscribe(Action<Animator3PEventsType> handler) => OnEventAction -= handler;

    /// <summary>
    /// Runs the handlers synchronously; with none subscribed the event is dropped.
    /// </summary>
    internal void PlayAction(Animator3PEventsType type) => OnEventAction?.Invoke(type);

    /// <summary>
    /// The float sent by the clip is ignored here and in the methods below that take one.
    /// </summary>
    public void SetWeapon(float _) => PlayAction(Animator3PEventsType.SetWeapon);
    public void Die(float _) => PlayAction(Animator3PEventsType.Dead);
    public void DropWeapon(float _) => PlayAction(Animator3PEventsType.DropWeapon);
    public void HideConsumable(float _) => PlayAction(Animator3PEventsType.HideConsumable);
    public void MeleeHit(float _) => PlayAction(Animator3PEventsType.MeleeHit);
    public void RunStep(float _) => PlayAction(Animator3PEventsType.RunStep);
    /// <summary>
    /// A second name for the RunStep kind; subscribers cannot tell the two apart.
    /// </summary>
    public void Footstep() => PlayAction(Animator3PEventsType.RunStep);
    /// <summary>
    /// Reports the same kind as MeleeHit.
    /// </summary>
    public void Hit() => PlayAction(Animator3PEventsType.MeleeHit);
    public void SprintStep(float _) => PlayAction(Animator3PEventsType.SprintStep);
    public void TutorialActionComplete() => PlayAction(Animator3PEventsType.TutorialActionComplete);
    public void ShotFired() => PlayAction(Animator3PEventsType.ShotFired);
    public void Fall() => PlayAction(Animator3PEventsType.Fall);
    public void Shoot() => PlayAction(Animator3PEventsType.Shoot);
    public void Spawn() => PlayAction(Animator3PEventsType.Spawn);
    public void SpawnComplete() => PlayAction(Animator3PEventsType.SpawnComplete);
}
