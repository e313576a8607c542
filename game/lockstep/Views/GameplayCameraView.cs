using System.Numerics;
using Brask.Game.Services.Sound;
using Brask.Ivra;
using Brask.Simulation;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using R3;

namespace Brask.Game.Lockstep.Views;

/// <summary>How the orthographic cameras are sized: the target area at a number of pixels per world unit.</summary>
public sealed class OrthographicSettings
{
    public float pixelPerUnit = 32f;
    public float pixelPerUnitScale = 1f;
    public float targetWidth = 1080f;
    public float targetHeight = 1080f;
}

/// <summary>The centre of the part of the screen the HUD leaves to the playfield, in pixels.</summary>
public readonly record struct CameraHudAreaInfo(Vector2 centerScreenPoint);

public interface IGameplayCameraView
{
    Camera? cameraMain { get; }
    Camera? cameraBack { get; }
    IReadOnlyList<Animator> animatedCameras { get; }
    Vector3 position { get; }
    void SetReversed(bool reversed);
    void SetSafeArea(CameraHudAreaInfo info);
}

/// <summary>
/// The gameplay scene's camera rig: sizes the orthographic cameras for the screen and places the rig so that the
/// world origin lies under the centre of the area the HUD leaves free.
/// </summary>
public sealed class GameplayCameraView : Behaviour, IGameplayCameraView
{
    public OrthographicSettings orthographicSettings = new();
    public List<Camera> orthographicCameras = new();
    public Camera? cameraMain;
    public Camera? cameraBack;
    public List<Animator> animatedCameras = new();
    public Transform? cameraParent;
    private Vector2 _centerScreenPoint;
    private bool _isReversed;

    Camera? IGameplayCameraView.cameraMain => cameraMain;
    Camera? IGameplayCameraView.cameraBack => cameraBack;
    IReadOnlyList<Animator> IGameplayCameraView.animatedCameras => animatedCameras;
    public Vector3 position => Transform.Position;
    public Vector2 centerScreenPoint => _centerScreenPoint;
    public bool isReversed => _isReversed;

    protected override void Awake()
    {
        _centerScreenPoint = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        UpdateCameras();
    }

    public void SetReversed(bool reversed)
    {
        if (reversed == _isReversed) return;
        _isReversed = reversed;
        UpdateCameras();
    }

    public void SetSafeArea(CameraHudAreaInfo info)
    {
        if (Vector2.DistanceSquared(info.centerScreenPoint, _centerScreenPoint) < 1e-10f) return;
        _centerScreenPoint = info.centerScreenPoint;
        UpdateCameras();
    }

    /// <summary>On screens at least as wide as the target the target height fits; on narrower ones the target width.</summary>
    public static float OrthographicSize(OrthographicSettings settings, float screenWidth, float screenHeight)
    {
        var k = Math.Min(screenWidth / screenHeight / (settings.targetWidth / settings.targetHeight), 1f);
        return settings.targetHeight / k / (2 * settings.pixelPerUnit * settings.pixelPerUnitScale);
    }

    private void UpdateCameras()
    {
        var size = OrthographicSize(orthographicSettings, Screen.Width, Screen.Height);
        foreach (var camera in orthographicCameras) camera.OrthographicSize = size;
        // The view wakes inside AddComponent, before a scene built in code has set its rig and camera.
        if (cameraParent is null || cameraMain is null) return;
        cameraParent.Rotation = Quaternion.Identity;
        var p = cameraParent.InverseTransformPoint(cameraMain.ScreenToWorldPoint(new Vector3(_centerScreenPoint, cameraMain.NearClipPlane)));
        var m = cameraParent.InverseTransformPoint(cameraMain.Transform.Position);
        // Set, not added: p and m are both in the rig's own space, so m - p is the whole offset at every call.
        cameraParent.LocalPosition = m - p;
        if (_isReversed) cameraParent.RotateAround(Vector3.Zero, Vector3.UnitZ, 180f);
    }
}

public interface IGameplayCameraTrackingSetting
{
    Vector3 lookAt { get; }
    Quaternion rotation { get; set; }
    Vector3 position { get; }
    bool isReversed { get; }
}

public sealed class GameplayCameraTrackingSetting : IGameplayCameraTrackingSetting
{
    public Vector3 lookAt { get; set; }
    public Quaternion rotation { get; set; } = Quaternion.Identity;
    public Vector3 position { get; set; }
    public bool isReversed { get; set; }
}

public interface IGameplayCameraViewController
{
    IGameplayCameraTrackingSetting GetCameraSettings();
    void ShakeCamera();
    void SetHudArea(CameraHudAreaInfo info);
}

/// <summary>Drives the camera view in the camera phase of each frame, and plays "Defeat" once when the local player loses.</summary>
public sealed class GameplayCameraViewController : WithCompositeDisposable, IGameplayCameraViewController
{
    public static readonly int DefeatTrigger = Animator.StringToHash("Defeat");

    private readonly IGameplayCameraView _gameplayCameraView;
    private readonly GameplayCameraTrackingSetting _settings = new();

    public GameplayCameraViewController(ReadOnlyReactiveProperty<IReadOnlyWorld> world, IGameplayCameraView? cameraView, int selfIndex)
    {
        // A scene without the view fails where the view is first used.
        _gameplayCameraView = cameraView!;
        ViewLifecycle.EveryFrame(ViewLifecycle.Phase.Camera).Subscribe(_ => OnCameraPhase()).AddTo(this);
        var fired = false;
        world.Subscribe(w =>
        {
            if (fired) return;
            var results = w.state.gameplayResults.results;
            if (results[selfIndex] <= 1) return;
            fired = true;
            foreach (var animator in _gameplayCameraView.animatedCameras) animator.SetTrigger(DefeatTrigger);
        }).AddTo(this);
    }

    private void OnCameraPhase()
    {
        _gameplayCameraView.SetReversed(false);
        _settings.isReversed = false;
        _settings.position = _gameplayCameraView.position;
        _settings.lookAt = Vector3.Zero;
        _settings.rotation = _gameplayCameraView.cameraMain!.Transform.Rotation;
    }

    public IGameplayCameraTrackingSetting GetCameraSettings() => _settings;

    public void ShakeCamera()
    {
    }

    public void SetHudArea(CameraHudAreaInfo info) => _gameplayCameraView.SetSafeArea(info);
}

/// <summary>Stops the music once every player has finished.</summary>
public sealed class GameplayMusicViewController : WithCompositeDisposable
{
    public GameplayMusicViewController(ReadOnlyReactiveProperty<IReadOnlyWorld> world, IMusicPlayer musicPlayer) =>
        world.Subscribe(w =>
        {
            if (w.isAllFinished) musicPlayer.Stop();
        }).AddTo(this);
}

/// <summary>Puts the post-effect stack on the scene's main camera (and sends the back camera through it).</summary>
public sealed class PostProcessViewController : WithCompositeDisposable
{
    public PostProcessViewController(Gameplay.IGameplaySceneHandle sceneHandle)
    {
        if (sceneHandle.postProcessSettings is not { } settings) return;
        var main = sceneHandle.cameraView!.cameraMain!;
        // Added to an inactive object, so the stack is first enabled once it has its shader and configuration.
        var active = main.SceneObject.ActiveSelf;
        main.SceneObject.SetActive(false);
        var stack = main.SceneObject.AddComponent<Brask.Game.Graphics.PostEffects.PostProcessManager>();
        stack.Enabled = false;
        stack.composeShader = settings.composer;
        stack.defaultConfiguration = settings.configuration;
        stack.captureDepth = false;
        stack.depthBits = 16;
        stack.Enabled = true;
        main.SceneObject.SetActive(active);
        // After its own camera, which joins the stack as the object wakes.
        if (sceneHandle.cameraView.cameraBack is { } back) stack.AttachCameraToPostProcess(back);
    }
}
