using System.Globalization;
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Bench.Engine;

/// <summary>
/// A 2,000-element canvas: 200 rows in a vertical group, each a horizontal group of a sliced background, an icon, a
/// label, a button with a caption, a toggle, filled bars, a count and a raw image. Measures one full layout pass (both
/// axes), a frame without changes (input module raycasts included), a frame in which every label changes (layout,
/// meshes and glyphs rebuilt) with the headless part of drawing, and that drawing walk alone: every mesh and glyph
/// projected to the screen as the backend does before handing them to the GPU.
/// </summary>
public sealed class UiBench : IBenchmark
{
    private const int Rows = 200;

    public string Name => "ui";

    public void Run()
    {
        using var world = new World();
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        var canvas = UiObjects.CreateCanvas();
        UiObjects.CreateEventSystem();
        var content = UiObjects.Create("Content", canvas.RectTransform);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var list = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 2;
        list.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var labels = new List<Label>();
        var elements = 1;
        for (var r = 0; r < Rows; r++)
        {
            var row = UiObjects.Create("Row " + r, content);
            var bg = row.SceneObject.AddComponent<Image>();
            bg.Sprite = BuiltinSprites.Box;
            bg.Type = ImageType.Sliced;
            var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 4;
            h.Padding = new RectOffset(4, 4, 2, 2);
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 32;
            elements++;
            Add<Image>(row, "Icon", 28).Sprite = BuiltinSprites.Knob;
            var label = Add<Label>(row, "Name", 200);
            label.Text = $"Row {r}: <b>item</b> with a longer name";
            labels.Add(label);
            var button = Add<Image>(row, "Button", 90);
            button.SceneObject.AddComponent<Button>();
            var caption = UiObjects.Create("Caption", button.SceneObject.GetComponent<RectTransform>()!).Stretch().SceneObject.AddComponent<Label>();
            caption.Text = "Buy";
            Add<Image>(row, "Toggle", 28).SceneObject.AddComponent<Toggle>();
            var bar = Add<Image>(row, "Bar", 120);
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = r / (float)Rows;
            Add<Image>(row, "Radial", 28).Type = ImageType.Filled;
            Add<Label>(row, "Count", 60).Text = (r * 7).ToString(CultureInfo.InvariantCulture);
            Add<RawImage>(row, "Raw", 28);
            elements += 9;
        }
        world.Step(1f / 60f);

        var layoutMs = Measure.MedianMs(() => LayoutRebuilder.ForceRebuildLayoutImmediate(content), repeats: 31, warmups: 40);
        var idleMs = Measure.MedianMs(() => world.Step(1f / 60f), repeats: 15, warmups: 3);
        var frame = 0;
        var frameMs = Measure.MedianMs(() =>
        {
            // Every label changes, so every frame rebuilds layout, meshes and glyph positions.
            frame++;
            foreach (var l in labels) l.Text = "Row " + frame;
            world.Step(1f / 60f);
            DrawHeadless(world);
        }, repeats: 15, warmups: 3);
        var drawOnlyMs = Measure.MedianMs(() => DrawHeadless(world), repeats: 15, warmups: 3);

        Measure.Report("ui canvas elements", elements.ToString(CultureInfo.InvariantCulture));
        Measure.Report("ui layout pass (median)", Us(layoutMs));
        Measure.Report("ui frame without changes (median)", Us(idleMs));
        Measure.Report("ui frame with every label changed (median)", Us(frameMs));
        Measure.Report("ui drawing walk of an unchanged frame (median)", Us(drawOnlyMs));
    }

    private static T Add<T>(RectTransform row, string name, float width) where T : Component, new()
    {
        var rt = UiObjects.Create(name, row);
        rt.SceneObject.AddComponent<LayoutElement>().PreferredWidth = width;
        return rt.SceneObject.AddComponent<T>();
    }

    private static float s_sink;

    /// <summary>What the backend does before handing vertices to the GPU: walk, rebuild, project.</summary>
    private static void DrawHeadless(World world)
    {
        var sum = 0f;
        foreach (var batch in UiSystem.For(world).CollectBatches())
            foreach (var item in batch.Items)
            {
                var m = item.Graphic.Transform.LocalToWorldMatrix;
                if (item.Graphic is Label label)
                {
                    foreach (var g in label.Layout.Glyphs) sum += batch.Canvas.WorldToScreen(Vector3.Transform(new Vector3(g.Baseline, 0), m)).X;
                    continue;
                }
                foreach (var v in item.Graphic.Mesh.Vertices) sum += batch.Canvas.WorldToScreen(Vector3.Transform(v.Position, m)).Y;
            }
        s_sink = sum;
    }

    private static string Us(double ms) => string.Create(CultureInfo.InvariantCulture, $"{ms * 1000:0.0} µs");
}
