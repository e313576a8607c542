/*
 * Builds the game entity for a thrown grenade from two pooled objects, one for logic and physics,
 * one for the view. The logic object is wired to the entity first, then placed and launched, and
 * the view is added at the same pose. Both objects are recorded for return to the pool.
 */
using System.Numerics;
using Brask.Game.Battle.Views;
using Brask.Game.Battle.Weapons;
using Gameplay.ECS;
using Platform.Engine;

namespace Brask.Game.Battle.Loop;

public sealed partial class SpawnMethods
{
    /// <summary>
    /// A thrown grenade: its pooled logic object at the origin, facing and flying along the throw vector, and its
    /// pooled view with the mesh hidden until the grenade is clear of the camera.
    /// </summary>
    public GameEntity SpawnProjectileEntity(ProjectileConfiguration projectileConfig, Vector3 origin, Vector3 throwVector,
        uint instigatorCharacterId, uint targetCharacterId, bool isEnemy)
    {
        var record = projectileConfig.projectileRef!;
        var pool = _unique.serviceLocator.gameNodePool;
        var logics = pool.Get(LoadTemplate(record.logicsPath ?? ""));
        var behaviour = logics.GetComponent<GrenadeBehaviour>()!;
        var body = behaviour.rigidbodyLink!;

        var entity = _game.CreateEntity();
        entity.AddProjectile(Time.Now, -1f, -1f, instigatorCharacterId, targetCharacterId, projectileConfig, null, null);
        entity.AddEntityId(_unique.serviceLocator.gameService.GetNewEntityId());
        entity.AddGameNode(logics);
        entity.AddTransform(logics.Transform);
        entity.AddRigidbody(body);
        entity.AddGrenadeBehaviour(behaviour);
        entity.isEnemy = isEnemy;
        behaviour.Init(record.hitPartVelocityMultiplier);
        // The entity is given this same list object, and the view is added to it further down.
        var list = new BattleObjectPoolReturnList();
        list.Add(logics);
        entity.AddListReturnToPool(list);
        entity.AddCollider(behaviour.grenadeCollider!);

        // Normalising a zero vector gives NaN, so a throw vector no longer than about 0.00001 gets
        // the identity rotation instead.
        var rotation = throwVector.LengthSquared() > 1e-10f ? QuaternionMath.LookRotation(Vector3.Normalize(throwVector)) : Quaternion.Identity;
        logics.Transform.SetPositionAndRotation(origin, rotation);
        // A pooled body may still carry motion from its last use: spin is cleared and velocity
        // overwritten before it is woken.
        body.ResetInertiaTensor();
        body.AngularVelocity = Vector3.Zero;
        body.Velocity = throwVector;
        body.WakeUp();
        // A negative layer number becomes 0.
        body.SceneObject.Layer = Math.Max(0, LayerConsts.ProjectileLayer);

        var viewObject = pool.Get(LoadTemplate(record.viewPath ?? ""));
        list.Add(viewObject);
        var view = viewObject.GetComponent<ProjectileView>()!;
        viewObject.Transform.SetPositionAndRotation(origin, rotation);
        entity.AddProjectileView(view);
        if (view.mesh is not null) view.mesh.Enabled = false;
        // Other kinds of projectile view go without this extra component.
        if (view is GrenadeView grenadeView) entity.AddGrenadeView(grenadeView);
        return entity;
    }
}
