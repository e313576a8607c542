/*
 * Gathers the room's shared services in one Singleton component, so a system needs only the
 * context to reach them. CameraShakeSystem, for example, reads config through
 * uniqueEntity.serviceLocator on each Execute. The fields are plain references, so they must be
 * filled before the first system that reads them runs.
 */
using Brask.Game.App;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Game.Graphics;
using Brask.Game.Graphics.Quality;
using Brask.Game.Ui;
using Brask.Reference;
using Platform.Ecs;
using R3;
using Utils;

namespace Gameplay.ECS.Components;

/// <summary>The room's services; battle systems reach every service through it.</summary>
[Singleton]
public sealed class ServiceLocatorComponent : IComponent
{
    public IReference reference;
    public GameConfig config;
    public IAssetProvider assetProvider;
    public HuxorQualitySettings qualitySettings;
    public IGameService gameService;
    public CompositeDisposable disposables;
    public ISpawnMethods spawnMethods;
    public BattleObjectPool gameNodePool;
    public FXFactoryPool vfxFactoryPool;
    public CameraStackController cameraStackController;
    public RegionGameplay regionGameplay;
    public RandomHelper random;
    public IPersistentSettings persistentSettings;
}
