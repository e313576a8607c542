/*
 * Checks the placeholder scene in a world stepped inside the test, and the parsing of the host's
 * command line. The scene test registers, loads and steps the scene, then reads its camera,
 * lights, shapes and text back from the world. The option tests leave the world alone: they expect
 * HostOptions.Parse to return options with a null error, or null with a message.
 */
using Brask.Game.Host;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Window;

[Collection(EngineCollection.Name)]
public sealed class PlaceholderSceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees a scene another one loaded.
    /// </summary>
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_scene_has_a_camera_lights_floor_primitives_and_a_frames_line()
    {
        _world.Scenes.Register(PlaceholderScene.Name, PlaceholderScene.Build);
        _world.Scenes.LoadScene(PlaceholderScene.Name);
        _world.Step(10, 0.1);

        Assert.NotNull(Camera.Main);
        Assert.Contains(_world.Rendering.Lights, l => l.Type == LightType.Directional);
        // The order counts as well as the names: the loop below skips the first renderer as the
        // floor.
        Assert.Equal(["Floor", "Box", "Sphere", "Capsule", "Cylinder"], _world.Rendering.Renderers.Select(r => r.SceneObject.Name));
        var text = Assert.Single(_world.Rendering.Texts);
        Assert.StartsWith("FPS ", text.Text);
        Assert.Matches(@"^FPS \d+$", text.Text);

        // Every shape is in front of the main camera and on the screen.
        var cam = Camera.Main!;
        foreach (var r in _world.Rendering.Renderers.Skip(1))
        {
            var p = cam.WorldToViewportPoint(r.Transform.Position);
            Assert.InRange(p.X, 0f, 1f);
            Assert.InRange(p.Y, 0f, 1f);
            // A point behind a camera can still project into the 0 to 1 range, so the depth is
            // checked too.
            Assert.True(p.Z > cam.NearClipPlane);
        }
        var t = cam.WorldToViewportPoint(text.Transform.Position);
        Assert.InRange(t.X, 0f, 0.1f);
        Assert.InRange(t.Y, 0.9f, 1f);
    }

    [Theory]
    [InlineData(new string[0], null, null, null)]
    [InlineData(new[] { "--frames", "120", "--screenshot", "a.png", "--data", "d" }, 120, "a.png", "d")]
    public void Options_parse(string[] args, int? frames, string? shot, string? data)
    {
        var o = HostOptions.Parse(args, out var error);
        Assert.Null(error);
        // With no arguments the three values stay null; no default is filled in.
        Assert.Equal(new HostOptions(frames, shot, data), o);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a positive whole number, not ''.")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number, not '0'.")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a positive whole number, not '-3'.")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file path.")]
    [InlineData(new[] { "--data" }, "--data needs a folder path.")]
    [InlineData(new[] { "--data", "" }, "--data needs a folder path.")]
    [InlineData(new[] { "--fast" }, "Unrecognized command or argument '--fast'.")]
    public void Bad_options_are_named(string[] args, string message)
    {
        // A missing value is quoted as '' in the frames message, while 0 and -3 are quoted as
        // typed.
        Assert.Null(HostOptions.Parse(args, out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void Help_lists_every_declared_option()
    {
        var o = HostOptions.Parse(new[] { "--help" }, out var error);
        Assert.Null(error);
        // Help counts as a successful parse, and its text is written only when the result is
        // invoked, here into a string.
        Assert.IsType<System.CommandLine.Help.HelpAction>(o!.Result!.Action);
        var output = new StringWriter();
        o.Result.Invoke(new System.CommandLine.InvocationConfiguration { Output = output });
        foreach (var option in HostOptions.Declared) Assert.Contains(option.Name, output.ToString());
    }
}
