using BenchmarkDotNet.Attributes;
using Brask.Game.Graphics.Previews;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Raylib;
using R = Raylib_cs;

namespace Brask.Bench.Graphics;

/// <summary>
/// One frame of the "pipeline" preview (the tile room with its sun, spot and point lights, the shadow atlas and static
/// map, the cookie, the depth save and every post step it shows) and one of the post stack (its scene, then every
/// effect composed), beside a plain Raylib frame of the pipeline's room (the same boxes in their colours with Raylib's
/// own drawing: no lights, no shadows, no post process). Each frame is drawn to the end on the device
/// before it counts; on the software renderer here the ratio is the cost of the own pipeline and of the stack.
/// Needs a display (xvfb-run).
/// </summary>
[BenchmarkCategory("render")]
public class RenderBench
{
    private World _world = null!;
    private DesktopWindow _window = null!;
    private RaylibGpu _gpu = null!;
    private PipelinePreview _pipeline = null!;
    private PostPreview _post = null!;
    private World _postWorld = null!;
    private R.Model[] _boxes = [];
    private System.Numerics.Vector3[] _positions = [];
    private R.Color[] _colors = [];

    [GlobalSetup]
    public void Setup()
    {
        _window = DesktopWindow.TryOpen("render bench", 1280, 720, out var error) ?? throw new InvalidOperationException(error);
        R.Raylib.SetTargetFPS(0);
        _gpu = new RaylibGpu();
        Gpu.Current = _gpu;
        _world = new World();
        _world.MakeCurrent();
        (_world.Screen.Width, _world.Screen.Height) = (_window.Width, _window.Height);
        // The pipeline draws in the game's colour space, as the preview does.
        Brask.Game.Graphics.Pipeline.ProjectColorSpace.Apply();
        // The previews' noise and sample kernels come from the engine's sequence: seeded, every run draws the same picture.
        EngineRandom.InitState(63);
        _pipeline = new PipelinePreview();
        // The pipeline's room is built in its own world; the post stack's scene in another.
        _pipeline.Build(_world, _pipeline.Toggles.ToHashSet());
        _world.Step(0);
        _world.Step(1 / 60.0);
        var boxes = _world.Rendering.Renderers.OfType<MeshRenderer>().ToList();
        _boxes = boxes.Select(r => R.Raylib.LoadModelFromMesh(R.Raylib.GenMeshCube(r.Bounds.Size.X, r.Bounds.Size.Y, r.Bounds.Size.Z))).ToArray();
        // Raylib's frame is right-handed: the room is mirrored along z, and so is its camera.
        _positions = boxes.Select(r => r.Bounds.Center).ToArray();
        _colors = boxes.Select(r => r.SharedMaterial?.Color ?? Color.White)
            .Select(c => new R.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255)).ToArray();
        _postWorld = new World();
        _postWorld.MakeCurrent();
        (_postWorld.Screen.Width, _postWorld.Screen.Height) = (_window.Width, _window.Height);
        _post = new PostPreview();
        _post.Build(_postWorld, _post.Toggles.ToHashSet());
        _postWorld.Step(0);
        _postWorld.Step(1 / 60.0);
        _world.MakeCurrent();
        // Each side draws a picture before it is timed.
        Frame(_world, DrawPipeline, "pipeline");
        Frame(_postWorld, DrawPost, "post");
        Frame(_world, DrawPlain, "plain");
        Frame(_world, DrawPipeline, "pipeline after plain");
    }

    private void Frame(World world, Action draw, string? check = null)
    {
        world.MakeCurrent();
        R.Raylib.BeginDrawing();
        // The previews leave the device at their last target and viewport.
        _gpu.SetTarget(null);
        R.Rlgl.Viewport(0, 0, R.Raylib.GetRenderWidth(), R.Raylib.GetRenderHeight());
        draw();
        _gpu.Finish();
        if (check is not null)
        {
            var image = R.Raylib.LoadImageFromScreen();
            if (Environment.GetEnvironmentVariable("BRASK_RENDER_BENCH_SHOTS") is { Length: > 0 } folder) R.Raylib.ExportImage(image, Path.Combine(folder, check + ".png"));
            var centre = R.Raylib.GetImageColor(image, image.Width / 2, image.Height * 2 / 3);
            R.Raylib.UnloadImage(image);
            if (centre.R + centre.G + centre.B < 30) throw new InvalidOperationException($"the {check} frame drew nothing at the centre; {string.Join("; ", _gpu.Errors)}");
        }
        R.Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var model in _boxes) R.Raylib.UnloadModel(model);
        _pipeline.Dispose();
        _post.Dispose();
        _gpu.Dispose();
        _postWorld.Dispose();
        _world.Dispose();
        _window.Dispose();
    }

    [Benchmark(Baseline = true, Description = "plain Raylib frame")]
    public void Plain() => Frame(_world, DrawPlain);

    [Benchmark(Description = "pipeline frame")]
    public void Pipeline() => Frame(_world, DrawPipeline);

    [Benchmark(Description = "post stack frame")]
    public void Post() => Frame(_postWorld, DrawPost);

    private void DrawPlain()
    {
        R.Raylib.ClearBackground(new R.Color(25, 25, 30, 255));
        var camera = new R.Camera3D(new System.Numerics.Vector3(0, 2.4f, 1.8f), new System.Numerics.Vector3(0, 2.4f - 6.8f * MathF.Tan(0.38f), -5f), System.Numerics.Vector3.UnitY, 60f, R.CameraProjection.Perspective);
        R.Raylib.BeginMode3D(camera);
        for (var i = 0; i < _boxes.Length; i++)
            R.Raylib.DrawModel(_boxes[i], new System.Numerics.Vector3(_positions[i].X, _positions[i].Y, -_positions[i].Z), 1f, _colors[i]);
        R.Raylib.EndMode3D();
    }

    // The engine draws the world's cameras through the pipeline its graphics settings select, as in the preview.
    private void DrawPipeline()
    {
        RenderPipelineManager.Render(_world);
        _pipeline.Draw(_window.Width, _window.Height);
    }

    private void DrawPost() => _post.Draw(_window.Width, _window.Height);
}
