/*
 * Loads a mission's engine scenes and hands back an object that knows how to undo it. LoadScene
 * loads the design scene, then the environment scene if the mission names one, and after each load
 * adds that scene's unload to a GameplaySceneHandler. It then prepares the cameras and fills the
 * handler's view and settings from the environment scene, or from the design scene when there is
 * no other. Disposing the handler runs the collected undo steps in the order they were added.
 */
using Brask.Game.Services.Kits;
using Brask.Game.Lockstep.Views;
using Brask.Game.Graphics.PostEffects;
using Brask.Simulation;
using Platform.Engine;
using Portable.Reference;

namespace Brask.Game.Lockstep.Gameplay;

public interface IGameplaySceneHandle : IDisposable
{
    /// <summary>
    /// Null when no active root of the searched scene holds one; the same goes for the two settings
    /// below.
    /// </summary>
    IGameplayCameraView? cameraView { get; }
    LevelData? levelData { get; }
    ISceneShadowSettings? shadowSettings { get; }
    IScenePostProcessSettings? postProcessSettings { get; }
}

/// <summary>What a gameplay reached in its scenes; disposing it unloads them and gives the cameras back.</summary>
public sealed class GameplaySceneHandler : IGameplaySceneHandle
{
    private readonly List<IDisposable> _disposables = new();
    private bool _disposed;

    public GameplaySceneHandler(LevelData? levelData) => this.levelData = levelData;

    public IGameplayCameraView? cameraView { get; internal set; }
    public LevelData? levelData { get; }
    public ISceneShadowSettings? shadowSettings { get; internal set; }
    public IScenePostProcessSettings? postProcessSettings { get; internal set; }

    public void Add(IDisposable disposable) => _disposables.Add(disposable);

    public void Dispose()
    {
        if (_disposed) return;
        // Set before the loop, so a second Dispose, even one made from inside an undo step,
        // returns at once.
        _disposed = true;
        foreach (var disposable in _disposables) disposable.Dispose();
        _disposables.Clear();
    }
}

/// <summary>Loads a mission's design and environment scenes and finds the camera view and settings in the latter.</summary>
public sealed class GameplaySceneLoader
{
    private readonly Func<IDisposable> _prepareCamerasForGameplayFunc;

    public GameplaySceneLoader(Func<IDisposable> prepareCamerasForGameplayFunc) => _prepareCamerasForGameplayFunc = prepareCamerasForGameplayFunc;

    public async Task<GameplaySceneHandler> LoadScene(MissionRef mission, LevelData? levelData, ICrashlytics crashlytics)
    {
        var scenes = Platform.Engine.World.Current.Scenes;
        var design = await LoadEngineScene(mission.ldSceneName!);
        scenes.SetActiveScene(design);
        var handler = new GameplaySceneHandler(levelData);
        handler.Add(UnloadAction(design, crashlytics));
        // Without an environment scene the design scene is the one searched below, and no second
        // unload is added for it.
        var environment = design;
        if (!string.IsNullOrEmpty(mission.sceneName))
        {
            environment = await LoadEngineScene(mission.sceneName);
            handler.Add(UnloadAction(environment, crashlytics));
        }
        // Added last, so on Dispose the unloads are started before the cameras are given back.
        handler.Add(_prepareCamerasForGameplayFunc());
        handler.cameraView = GetAllObjectsFromScene<GameplayCameraView>(environment).FirstOrDefault();
        scenes.SetActiveScene(environment);
        handler.shadowSettings = GetSingleObjectFromScene<ISceneShadowSettings>(environment, false);
        handler.postProcessSettings = GetSingleObjectFromScene<IScenePostProcessSettings>(environment, false);
        return handler;
    }

    /// <summary>
    /// Dispose does not wait for the unload: Unload runs as far as its first await, which starts
    /// the unloading, and the finish log follows later.
    /// </summary>
    private static IDisposable UnloadAction(Scene scene, ICrashlytics crashlytics) => R3.Disposable.Create(() => Unload(scene, crashlytics).Forget());

    private static async Task Unload(Scene scene, ICrashlytics crashlytics)
    {
        crashlytics.Log(string.Format("Unload start scene:{0}", scene));
        var unloading = Platform.Engine.World.Current.Scenes.UnloadSceneAsync(scene.Name);
        if (unloading is not null) await unloading;
        crashlytics.Log(string.Format("Unload finish scene:{0}", scene));
    }

    /// <summary>
    /// The loaded scene of that name, loading it additively first when no loaded scene has it; the empty scene when
    /// no scene has that name (the engine logs the failed load and goes on).
    /// </summary>
    public static async Task<Scene> LoadEngineScene(string sceneName)
    {
        var scenes = Platform.Engine.World.Current.Scenes;
        if (scenes.GetScene(sceneName) is null)
        {
            if (scenes.IsRegistered(sceneName)) await scenes.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
            else EngineLog.Error($"Scene '{sceneName}' couldn't be loaded because it has not been added to the build settings");
        }
        foreach (var scene in scenes.LoadedScenes)
            if (scene.Name == sceneName) return scene;
        return scenes.EmptyScene;
    }

    /// <summary>
    /// Takes every T under each active root, in root order, so FirstOrDefault in LoadScene picks
    /// from the first root that has one. An inactive root is skipped with everything below it.
    /// </summary>
    public static List<T> GetAllObjectsFromScene<T>(Scene scene) where T : class
    {
        var list = new List<T>();
        foreach (var root in scene.RootObjects)
            if (root.ActiveSelf) list.AddRange(root.GetComponentsInChildren<T>());
        return list;
    }

    /// <summary>
    /// Takes at most one T per active root, so throwIfNotSingle counts roots, not components: two T
    /// under one root pass as single, while one under each of two roots throws, as does none at
    /// all. With false the first one found is returned, or null.
    /// </summary>
    public static T? GetSingleObjectFromScene<T>(Scene scene, bool throwIfNotSingle) where T : class
    {
        var list = new List<T>();
        foreach (var root in scene.RootObjects)
            if (root.ActiveSelf && root.GetComponentInChildren<T>() is { } found) list.Add(found);
        return throwIfNotSingle ? list.Single() : list.FirstOrDefault();
    }
}

