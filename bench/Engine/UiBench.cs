using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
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
[BenchmarkCategory("ui")]
public class UiBench
{
    private const int Rows = 200;

    private World world = null!;
    private RectTransform content = null!;
    private readonly List<Label> labels = new();
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        var canvas = UiObjects.CreateCanvas();
        UiObjects.CreateEventSystem();
        content = UiObjects.Create("Content", canvas.RectTransform);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var list = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 2;
        list.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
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

        if (elements != Rows * 10 + 1) throw new InvalidOperationException($"built {elements} elements");
        DrawHeadless(world);
        if (s_glyphs == 0) throw new InvalidOperationException("the drawing walk reached no glyph");
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Description = "layout pass, 2,000 elements")]
    public void Layout() => LayoutRebuilder.ForceRebuildLayoutImmediate(content);

    [Benchmark(Description = "frame without changes")]
    public void IdleFrame() => world.Step(1f / 60f);

    /// <summary>Every label changes, so every frame rebuilds layout, meshes and glyph positions.</summary>
    [Benchmark(Description = "frame with every label changed, drawn")]
    public void ChangedFrame()
    {
        frame++;
        foreach (var l in labels) l.Text = "Row " + frame;
        world.Step(1f / 60f);
        DrawHeadless(world);
    }

    [Benchmark(Description = "drawing walk of an unchanged frame")]
    public float DrawOnly() => DrawHeadless(world);

    private static T Add<T>(RectTransform row, string name, float width) where T : Component, new()
    {
        var rt = UiObjects.Create(name, row);
        rt.SceneObject.AddComponent<LayoutElement>().PreferredWidth = width;
        return rt.SceneObject.AddComponent<T>();
    }

    private static int s_glyphs;

    /// <summary>What the backend does before handing vertices to the GPU: walk, rebuild, project.</summary>
    private static float DrawHeadless(World world)
    {
        var sum = 0f;
        var glyphs = 0;
        foreach (var batch in UiSystem.For(world).CollectBatches())
            foreach (var item in batch.Items)
            {
                var m = item.Graphic.Transform.LocalToWorldMatrix;
                if (item.Graphic is Label label)
                {
                    foreach (var g in label.Layout.Glyphs)
                    {
                        sum += batch.Canvas.WorldToScreen(Vector3.Transform(new Vector3(g.Baseline, 0), m)).X;
                        glyphs++;
                    }
                    continue;
                }
                foreach (var v in item.Graphic.Mesh.Vertices) sum += batch.Canvas.WorldToScreen(Vector3.Transform(v.Position, m)).Y;
            }
        s_glyphs = glyphs;
        return sum;
    }
}
