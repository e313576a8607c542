/*
 * Steps a loaded test room and writes what the first-person view does to the test output, thirty
 * frames before a shot and thirty after it. There is no assertion, so the test fails only when
 * something throws. The properties walk from the room's player to the view, its weapon owner, the
 * weapon view and the hands' animator on each read, so they follow a change of weapon.
 */
using System.Numerics;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Views.Cameras;
using Brask.Game.Battle.Views.FirstPerson;
using Brask.Game.Battle.Weapons;
using Platform.Engine;
using Platform.Engine.Animation;
using Xunit.Abstractions;

namespace Brask.Game.Tests.Battle.Views.FirstPerson;

/// <summary>The real first-person view in a loaded test room: the hands controller of the content, the camera rig, the weapon owner.</summary>
[Collection(EngineCollection.Name)]
public sealed class FirstPersonViewRoomTests(ITestOutputHelper output) : IDisposable
{
    readonly TargetRoom _room = new TargetRoom(botHp: 100000f).Load();

    public void Dispose() => _room.Dispose();

    FirstPersonView View => (FirstPersonView)_room.Player.firstPersonView.firstPersonView;
    FirstPersonWeaponViewOwner Owner => View.FirstPersonWeaponOwner;
    FirstPersonWeaponView Weapon => (FirstPersonWeaponView)Owner.WeaponView!;
    Animator Hands => Weapon.Controller!.Animator!;
    CameraController Rig => (CameraController)View.CameraController;
    string State(int layer = 0) => StateName(Hands.GetCurrentAnimatorStateInfo(layer));

    /// <summary>
    /// An animator state can only be asked whether it has a given name, so StateName tries these in
    /// turn. A state that is not in the list is printed as "?".
    /// </summary>
    static readonly string[] Names = ["Hidden", "Draw", "HipIdle", "HipMove", "HipShot", "HipShotOut", "Reload", "ReloadWait", "ReloadIdle", "LeftHandIdle", "Hide",
        "LeftHandEmpty", "ThrowGrenade", "LeftHandOut"];

    static string StateName(AnimatorStateInfo info) => Names.FirstOrDefault(n => info.IsName(n)) ?? "?";

    [Fact]
    public void Probe()
    {
        for (var i = 0; i < 30; i++)
        {
            _room.Step();
            output.WriteLine($"{i} {State()} flow {Rig.Flow?.currentStateName} weapon {View.weaponRoot.LocalPosition}");
        }
        // The second loop also prints the logic state and the task count, which show the shot
        // being queued and worked off.
        View.Fire();
        for (var i = 0; i < 30; i++)
        {
            _room.Step();
            output.WriteLine($"{i} {State()} flow {Rig.Flow?.currentStateName} weapon {View.weaponRoot.LocalPosition} logic {Owner.logicState} tasks {View.Tasks.Count}");
        }
    }
}
