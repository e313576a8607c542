using System.CommandLine;
using Brask.Game.Graphics.Quality;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.Rendering;
using Platform.Raylib;
using R = Raylib_cs;

namespace Brask.Game.Graphics.Previews;

/// <summary>
/// "--graphics-preview NAME" (development builds): one graphics preview alone in the window, its toggles on the
/// number keys, the quality preset of the saved preference applied as at start-up, or one of the preview harness
/// scenes run by the engine's frame loop. "--graphics-effects A,B" names what is on at the start (default:
/// everything; "none" for nothing).
/// </summary>
public static class GraphicsPreviews
{
    public static readonly Dictionary<string, Func<IGraphicsPreview>> Previews = new(StringComparer.Ordinal)
    {
        ["pipeline"] = () => new PipelinePreview(),
        ["post"] = () => new PostPreview(),
        ["packer"] = () => new PackerPreview(),
        ["combiner"] = () => new CombinerPreview(),
        ["springs"] = () => new SpringsPreview(),
        ["shadows"] = () => new ShadowsPreview(),
        ["picking"] = () => new PickingPreview(),
        ["starfield"] = () => new StarfieldPreview(),
        ["flares"] = () => new Brask.Game.Graphics.Effects.FlaresPreview(),
        ["glows"] = () => new Brask.Game.Graphics.Effects.GlowsPreview(),
        ["ui-effects"] = () => new Brask.Game.Graphics.Effects.UiEffectsPreview(),
        ["slave-camera"] = () => new SlaveCameraPreview(),
    };

    /// <summary>Every name the option takes: the previews, then the harness scenes.</summary>
    public static IEnumerable<string> Names => Previews.Keys.Concat(HarnessPreviews.Scenes.Keys);

    public static readonly Option<string?> Option = new("--graphics-preview")
    {
        Description = "Open a graphics preview or preview harness scene alone (development builds): " + string.Join(", ", Names),
        HelpName = "NAME",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (!string.IsNullOrWhiteSpace(text)) return text;
            r.AddError("--graphics-preview needs a preview name: " + string.Join(", ", Names) + ".");
            return null;
        },
    };

    public static readonly Option<string?> EffectsOption = new("--graphics-effects")
    {
        Description = "Graphics preview or lockstep sandbox: what is on at the start, by name (A,B; none for nothing; default all, the sandbox's a vignette)",
        HelpName = "A,B",
        Arity = ArgumentArity.ZeroOrOne,
    };

    public static IEnumerable<System.CommandLine.Option> Options => [Option, EffectsOption];

    /// <summary>The engine's random seed for a run of counted frames.</summary>
    public const int CountedFramesSeed = 22;

    public static bool Wanted(ParseResult result) => result.GetValue(Option) is not null;

    /// <summary>Runs the named preview to the end; none when no preview was asked for.</summary>
    public static int? Open(World world, ParseResult? result, bool isDevelopmentBuild, int? frames, string? screenshot)
    {
        if (result?.GetValue(Option) is not { } name) return null;
        if (!isDevelopmentBuild)
        {
            Console.Error.WriteLine("--graphics-preview is only in development builds.");
            return 2;
        }
        var harness = HarnessPreviews.Scenes.GetValueOrDefault(name);
        if (!Previews.TryGetValue(name, out var make) && harness is null)
        {
            Console.Error.WriteLine($"Unknown graphics preview '{name}'. Previews: {string.Join(", ", Names)}.");
            return 2;
        }
        List<Debug.ScriptedKeys.Hold> keys;
        try
        {
            keys = Debug.DebugCommandLine.KeysOf(result);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        using var window = DesktopWindow.TryOpen("Brask graphics preview: " + name, 1280, 720, out var error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        using var gpu = new RaylibGpu();
        var previous = Gpu.Current;
        Gpu.Current = gpu;
        try
        {
            // Scripted keys reach a preview through the engine's input, as the window's keys do.
            Debug.ScriptedKeys.Install(world, keys);
            if (harness is not null) return RunHarness(world, window, name, harness, frames, screenshot);
            return Run(world, window, make!(), result.GetValue(EffectsOption), frames, screenshot);
        }
        finally
        {
            Gpu.Current = previous;
        }
    }

    // A harness scene in the engine's own frame loop, with the battle's resources and the built-in texts it loads from;
    // each scene it loads is logged.
    private static int RunHarness(World world, DesktopWindow window, string name, Action<World> build, int? frames, string? screenshot)
    {
        world.Screen.Width = window.Width;
        world.Screen.Height = window.Height;
        Brask.Game.App.Root.GameResources.PrepareBattleWorld(world);
        // The built-in texts the harnesses' localization reads.
        Brask.Game.Services.Localization.LocalizationStartup.BuiltInSource(world.Resources);
        world.Scenes.SceneLoaded += (scene, _) => EngineLog.Info($"Graphics preview {name}: scene \"{scene.Name}\" loaded");
        build(world);
        EngineLog.Info($"Graphics preview {name}: harness scene built");
        // Once the first frame is on the screen (the second begins), for whoever waits to see it.
        var begun = 0;
        IDisposable? firstShown = null;
        firstShown = world.Hooks.Add(FramePhase.EarlyUpdate, () =>
        {
            if (++begun < 2) return;
            firstShown!.Dispose();
            EngineLog.Info($"Graphics preview {name}: first frame shown");
        });
        var shown = DesktopRunner.Run(world, window, new DesktopRunOptions(frames, screenshot));
        EngineLog.Info($"Graphics preview {name}: {shown} frames");
        return 0;
    }

    private static int Run(World world, DesktopWindow window, IGraphicsPreview preview, string? effects, int? frames, string? screenshot)
    {
        world.Screen.Width = window.Width;
        world.Screen.Height = window.Height;
        var quality = HuxorQualitySettings.Create(HuxorQualitySettings.LoadConfiguration());
        var enabled = effects is null ? preview.Toggles.ToHashSet()
            : effects == "none" ? new HashSet<string>() : effects.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var unknown = enabled.Except(preview.Toggles).ToList();
        if (unknown.Count > 0)
        {
            Console.Error.WriteLine($"--graphics-effects: no \"{string.Join(", ", unknown)}\" in {preview.Name}; known: {string.Join(", ", preview.Toggles)}");
            return 2;
        }
        // Counted frames draw the same picture of frame N on every run: the pipeline's noise and sampling too.
        if (frames is not null) EngineRandom.InitState(CountedFramesSeed);
        using (preview)
        {
            preview.Build(world, enabled);
            EngineLog.Info($"Graphics preview {preview.Name}: {string.Join(", ", preview.Status())}; quality {quality.currentPreset?.presetName}");
            // The engine's own frame renderer, for a preview whose cameras it draws as the game's.
            using var engine = preview.DrawsThroughEngine ? new RaylibRenderer() : null;
            using var device = new RaylibInputDevice();
            world.Input.Device = device;
            var frame = 0;
            while (!window.CloseRequested && !world.Lifecycle.IsQuitRequested && (frames is null || frame < frames))
            {
                world.Screen.Width = window.Width;
                world.Screen.Height = window.Height;
                // Counted frames are steps of 1/60 s, so a picture of frame N is the same on any machine.
                var dt = frames is null ? Math.Max(window.FrameTime, 1f / 240f) : 1f / 60f;
                world.Step(frame == 0 ? 0 : dt);
                // Keys 1 to 9, then 0 for the tenth, as the frame's input holds them (the window's and the script's).
                for (var i = 0; i < preview.Toggles.Count && i < 10; i++)
                {
                    if (!world.Input.GetKeyDown(i < 9 ? Key.Alpha1 + i : Key.Alpha0)) continue;
                    preview.Toggle(preview.Toggles[i]);
                    EngineLog.Info($"Graphics preview {preview.Name}: {preview.Toggles[i]} toggled; {string.Join(", ", preview.Status())}");
                }
                preview.Update(frame == 0 ? 0 : dt);
                frame++;
                DrawFrame(world, window, preview, engine, screenshot is not null && frames is { } last && frame == last ? screenshot : null);
            }
            if (screenshot is not null && frames is null) DrawFrame(world, window, preview, engine, screenshot);
            EngineLog.Info($"Graphics preview {preview.Name}: {frame} frames");
        }
        return 0;
    }

    // One frame: the engine's cameras when it draws them, the preview's own drawing, the status lines, the screenshot.
    private static void DrawFrame(World world, DesktopWindow window, IGraphicsPreview preview, RaylibRenderer? engine, string? screenshot)
    {
        void Own()
        {
            preview.Draw(window.Width, window.Height);
            Gpu.Current.SetTarget(null);
            R.Rlgl.Viewport(0, 0, R.Raylib.GetRenderWidth(), R.Raylib.GetRenderHeight());
            var y = 10;
            foreach (var line in preview.Status())
            {
                R.Raylib.DrawText(line, 10, y, 20, R.Color.White);
                y += 24;
            }
        }
        if (engine is not null)
        {
            engine.Overlay = Own;
            engine.ScreenshotPath = screenshot;
            engine.Render(world);
            return;
        }
        R.Raylib.BeginDrawing();
        R.Raylib.ClearBackground(R.Color.Black);
        Own();
        if (screenshot is not null)
        {
            R.Rlgl.DrawRenderBatchActive();
            Capture(screenshot);
        }
        R.Raylib.EndDrawing();
    }

    private static void Capture(string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        var image = R.Raylib.LoadImageFromScreen();
        try
        {
            if (!R.Raylib.ExportImage(image, full)) EngineLog.Error($"Could not write the screenshot '{full}'.");
        }
        finally
        {
            R.Raylib.UnloadImage(image);
        }
    }
}
