namespace Brask.Game.Tests.Window;

/// <summary>The lockstep presentation's camera drawn through the scene's post-effect stack by the engine's renderer.</summary>
public sealed class LockstepPostStackWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-lockstep-post-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void A_sandbox_frame_shows_the_scene_stacks_vignette_over_the_field()
    {
        var shot = Path.Combine(_dir, "sandbox.png");
        var (exit, output) = GameProcess.Run("--lockstep-sandbox", "--frames", "60", "--screenshot", shot, "--data", Path.Combine(_dir, "data"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.DoesNotContain("PostProcessManager:", output);
        var (width, height, pixels) = GameProcess.ReadPng(shot);
        int Brightness(int x, int y)
        {
            var p = GameProcess.At(pixels, width, x, y);
            return p.R + p.G + p.B;
        }
        // The ground (about 20, 23, 33) left of the markers, where the vignette has not begun, and the bottom
        // corners, which it darkens towards black.
        var field = Brightness(width / 2 - 200, height / 2 + 60);
        Assert.True(field > 60, $"the field reads {field}\n{output}");
        foreach (var (x, y) in new[] { (4, height - 4), (width - 4, height - 4), (width - 4, 120) })
            Assert.True(Brightness(x, y) * 3 < field, $"corner ({x}, {y}) reads {Brightness(x, y)} against the field's {field}");
    }
}
