using System.Globalization;
using System.Text.RegularExpressions;

namespace Brask.Game.Tests.Window;

public sealed partial class TpPlayerWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-tp-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [GeneratedRegex(@"camera: distance (\d+\.\d) of (\d+\.\d)")]
    private static partial Regex CameraLine();

    [WindowFact]
    public void With_a_wall_behind_the_third_person_player_the_camera_sits_nearer_and_eases_out_as_the_player_walks_away()
    {
        // The test room's player enters 2.75 units from the south wall, facing away from it; the camera's track
        // reaches 3.1 units behind and above the head.
        var shot = Path.Combine(_dir, "tp.png");
        var result = GameProcess.Run("--debug-run", "--map", "map_test", "--tp-player", "--keys", "W@60-120", "--frames", "240",
            "--screenshot", shot, "--data", Path.Combine(_dir, "data"));
        Assert.True(result.Exit == 0, $"exit code {result.Exit}\n{result.Output}");
        var lines = CameraLine().Matches(result.Output)
            .Select(m => (Distance: float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Length: float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)))
            .ToList();
        Assert.True(lines.Count >= 4, $"camera lines expected\n{result.Output}");
        var length = lines[0].Length;
        Assert.True(lines[0].Distance < length - 0.4f, $"the wall pulls the camera in: {lines[0].Distance} of {length}");
        // Easing out: one step of a tenth after another, never back in, up to the track's end.
        for (var i = 1; i < lines.Count; i++) Assert.True(lines[i].Distance > lines[i - 1].Distance, $"line {i} moves in\n{result.Output}");
        Assert.True(lines.Count - 1 >= (int)((length - lines[0].Distance) * 10f) - 1, "the camera jumps instead of easing out");
        Assert.Equal(length, lines[^1].Distance, 1);

        // The player's body is in view from behind: the blue capsule fills a good part of the lower middle.
        var (w, h, pixels) = GameProcess.ReadPng(shot);
        var blue = 0;
        for (var y = h / 3; y < h; y++)
        for (var x = w / 4; x < 3 * w / 4; x++)
        {
            var p = GameProcess.At(pixels, w, x, y);
            if (p.B > 90 && p.B > p.R + 40 && p.B > p.G + 20) blue++;
        }
        Assert.True(blue > 3000, $"the third-person body shows {blue} blue pixels");
    }
}
