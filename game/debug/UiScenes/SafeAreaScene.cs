using System.Numerics;
using Brask.Game.Ui.Shell;
using Brask.Game.Ui.Widgets;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Color = Platform.Engine.Rendering.Color;

namespace Brask.Game.Debug.UiScenes;

/// <summary>The canvas scaling and safe area alone: a canvas scaled by the presets, a fitted frame and the info view.</summary>
public sealed class SafeAreaScene
{
    public const string Name = "safe-area";
    public static readonly Color FrameColor = new(0.2f, 0.45f, 0.3f, 0.35f);

    public Canvas Canvas = null!;
    public SafeAreaInfoView Info = null!;
    public SafeAreaFitter Fitter = null!;

    public static SafeAreaScene Build(World world)
    {
        world.MakeCurrent();
        var s = new SafeAreaScene();
        s.Canvas = UiObjects.CreateCanvas("Safe Area Canvas", RootWindowObjects.CanvasOrder + 200);
        // The presets decide the scale here, not the reference-resolution scaler.
        if (s.Canvas.SceneObject.GetComponent<CanvasScaler>() is { } scaler)
            scaler.Enabled = false;
        s.Canvas.SceneObject.AddComponent<CanvasScalerAdvanced>();
        var root = s.Canvas.SceneObject.GetComponent<RectTransform>()!;
        var frame = ShellTemplates.Box(root, "Safe Area Frame", FrameColor);
        frame.RaycastTarget = false;
        s.Fitter = frame.SceneObject.AddComponent<SafeAreaFitter>();
        s.Fitter._left = s.Fitter._right = s.Fitter._top = s.Fitter._bottom = AlignTo.SafeArea;
        frame.Rect().Stretch();
        var label = ShellTemplates.Text(frame.Rect(), "Info", "", 24, Color.White);
        label.Rect().Stretch(40, 40, 40, 40);
        label.Alignment = TextAnchor.UpperLeft;
        s.Info = label.SceneObject.AddComponent<SafeAreaInfoView>();
        s.Info._infoLabel = label;
        // A template sets the label before the view is enabled; built in code, the view hears of it after.
        s.Info.UpdateInfo();
        return s;
    }
}
