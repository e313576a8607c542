/*
 * Checks what CreatePresentationComponentsForCharacter leaves on a character that already has
 * animation components. The entity starts with nonzero movement values and an older set of views;
 * the call then gets a new set, and the test compares values and object identity. The kinematic
 * flag decides whether the move and look views are replaced, while the weapon view and the dummies
 * provider are set in both cases.
 */
using System.Numerics;
using System.Reflection;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Platform.Engine;

namespace Brask.Game.Tests.Battle.Weapons;

[Collection(EngineCollection.Name)]
public sealed class PresentationComponentsTests : IDisposable
{
    readonly World _world = new();
    readonly Contexts _contexts = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// One object stands behind all three view interfaces. Its methods do nothing, since the test
    /// only asks which instance each component holds.
    /// </summary>
    sealed class Views : ICharacterMoveView, ICharacterLookView, ICharacterWeaponView
    {
        public void SetMove(float deltaForward, float deltaStrafe, bool sprintAllowed, bool hasDash) { }
        public void SetPose(CharacterPose pose) { }
        public void SetRotation(Vector3 lookDir, bool hasTarget, bool canAim) { }
        public void SetScopeMode(bool enabled) { }
        public void StartThrowGrenade() { }
        public void SetCarryState(bool isCarry) { }
        public void Fire() { }
        public void Reload(ReloadWeaponType reloadWeaponType, float multiplier) { }
        public void SetWeapon(string weaponId) { }
        public void PollMeleeHit(out bool hit) => hit = false;
    }

    /// <summary>
    /// DispatchProxy derives the provider's type from this class at run time, so it must not be
    /// sealed and needs a parameterless constructor.
    /// </summary>
    public class Dummies : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => null;
    }

    // The animation starts over at the character's place; a kinematic character keeps its move and look views.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_presentation_starts_still_at_the_characters_place_and_a_kinematic_one_keeps_its_move_and_look_views(bool kinematic)
    {
        var e = _contexts.game.CreateEntity();
        var node = new SceneObject("Character");
        node.Transform.Position = new Vector3(3f, 1f, -2f);
        e.AddTransform(node.Transform);
        var old = new Views();
        // Nonzero speeds, and a cached position other than the character's own, make a missing
        // reset show up below.
        e.AddAnimationMoveParameters(2f, 1f);
        e.AddAnimationMoveCacheData(Vector3.One, 4f, 4f, 4f, 4f);
        e.AddAnimationMoveView(old);
        e.AddAnimationLookView(old);
        var views = new Views();
        var dummies = DispatchProxy.Create<IWeaponDummiesProvider, Dummies>();

        e.CreatePresentationComponentsForCharacter(views, views, views, dummies, kinematic);

        Assert.Equal((0f, 0f), (e.animationMoveParameters.speed, e.animationMoveParameters.strafe));
        var cache = e.animationMoveCacheData;
        // The cached position must equal the transform's; the four smoothing values go back to
        // zero with it.
        Assert.Equal((new Vector3(3f, 1f, -2f), 0f, 0f, 0f, 0f),
            (cache.position, cache.smoothDotForward, cache.dotForwardSmoothVelocity, cache.smoothDotRight, cache.dotRightSmoothVelocity));
        Assert.Same(kinematic ? old : views, e.animationMoveView.moveView);
        Assert.Same(kinematic ? old : views, e.animationLookView.lookView);
        Assert.Same(views, e.animationWeaponView.weaponView);
        Assert.Same(dummies, e.weaponDummiesProvider.dummiesProvider);
    }
}
