using System.Numerics;
using Brask.Game.Ui.Root;
using Brask.Game.Ui.Widgets;
using Platform.Engine;
using Platform.Engine.Audio;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Shell;

/// <summary>The root window's objects: the UI canvas, the root view under it with its containers, and the blur layer.</summary>
public static class RootWindowObjects
{
    public const int CanvasOrder = 100;
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);
    public static readonly Color BlurTint = new(0.02f, 0.03f, 0.05f, 0.72f);

    public static RootView Create(out Canvas canvas)
    {
        canvas = UiObjects.CreateCanvas("UICanvas", CanvasOrder);
        // The device presets scale the root canvas: 1080 units along the reference side, as wide as 16:9 at least.
        EngineObject.DestroyImmediate(canvas.SceneObject.GetComponent<CanvasScaler>());
        canvas.SceneObject.AddComponent<CanvasScalerAdvanced>();
        if (SceneObject.FindFirst<EventSystem>() is null)
            UiObjects.CreateEventSystem();
        var rootObject = UiObjects.Create("RootView", canvas.Transform).Stretch().SceneObject;
        // Every screen stays inside the part of the screen no notch or rounded corner covers.
        var fitter = rootObject.AddComponent<SafeAreaFitter>();
        fitter._left = fitter._right = fitter._top = fitter._bottom = AlignTo.SafeArea;
        var view = rootObject.AddComponent<RootView>();
        view.audioListener = rootObject.AddComponent<AudioListener>();
        view.backgroundDialogsContainer = UiObjects.Create("Background Dialogs", rootObject.Transform).Stretch().Transform;
        view.slotsContainer = UiObjects.Create("Slots", rootObject.Transform).Stretch().Transform;
        // Between the two containers: what the foreground dialogs draw over while the post effect is on.
        var blur = UiObjects.Create("Blur", rootObject.Transform).Stretch().SceneObject;
        var image = blur.AddComponent<Image>();
        image.Color = BlurTint;
        image.RaycastTarget = false;
        blur.AddComponent<UiBlur>();
        view.blurLayer = blur;
        blur.SetActive(false);
        view.foregroundDialogsContainer = UiObjects.Create("Foreground Dialogs", rootObject.Transform).Stretch().Transform;
        view.hintsContainer = UiObjects.Create("Hints", rootObject.Transform).Stretch().Transform;
        view.overlaySlotsContainer = UiObjects.Create("Overlay Slots", rootObject.Transform).Stretch().Transform;
        view.tooltipsLayer = UiObjects.Create("Tooltips", rootObject.Transform).Stretch().Transform;
        view.vfxLayer = UiObjects.Create("Vfx", rootObject.Transform).Stretch().Transform;
        view.canvasBackground = canvas;
        var cameras = new SceneObject("UI Cameras");
        view.cameraRoot = cameras.Transform;
        view.cameraForeground = UICamera(new SceneObject("Foreground UI Camera"), CameraClearFlags.Depth, ForegroundCameraDepth);
        view.cameraForeground.Transform.SetParent(cameras.Transform, false);
        view.commonCameraTemplate = CameraTemplate("UICameraCommon");
        view.postEffectCameraTemplate = CameraTemplate("UICameraPostEffect");
        return view;
    }

    /// <summary>The menus' camera draws first, under anything a battle draws; the foreground camera draws over it.</summary>
    public const float MenuCameraDepth = -100, ForegroundCameraDepth = 100;

    // The window's cameras see the interface layer alone: they clear and draw no world of their own.
    private static Camera UICamera(SceneObject owner, CameraClearFlags clear, float depth)
    {
        var camera = owner.AddComponent<Camera>();
        camera.ClearFlags = clear;
        camera.BackgroundColor = Color.Black;
        camera.CullingMask = 1 << Layers.UI;
        camera.Depth = depth;
        camera.Orthographic = true;
        return camera;
    }

    private static SceneObject CameraTemplate(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        var view = template.AddComponent<CameraView>();
        view.uiCamera = UICamera(template, CameraClearFlags.SolidColor, MenuCameraDepth);
        return template;
    }
}
