namespace Brask.Game.Tests.Window;

/// <summary>
/// The battle's own sounds in a development room: steps, a shot, a grenade, a dash, hits and the player's death play
/// through to the result screen with no sound fault (an id without an effect is silence without a word, so the ids
/// themselves are checked against the shipped configuration by ShippedSoundContentTests).
/// </summary>
public sealed class BattleSoundsWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-battle-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void Steps_a_shot_a_grenade_a_dash_hits_and_the_players_death_play_without_a_sound_fault()
    {
        // The player backs into the room's south-west corner, as far from the row of live bots (x 15 to 25 at z 10)
        // as they used to start, turns to them (about 69° right), walks towards them, dashes and throws; the gun fires
        // at what comes under the crosshair, and the three bots come and kill the player.
        using var game = GameProcess.Start("--debug-run", "--map", "map_test", "--test-bot", "bot_joe", "--bots", "bot_brute,bot_brute,bot_menace",
            "--grenade", "grenade_frag", "--keys", "S@5-150,A@5-150,RightArrow@155-223,W@230-290,LeftShift@295,Q@325", "--data", Path.Combine(_dir, "data"));
        game.WaitFor("Grenade grenade_frag went off");
        game.WaitForMatch(@"fpview: frame \d+ logic Fire");
        var (died, _) = game.WaitFor("Character 1 died");
        // The result screen comes after the death's own sound and view.
        game.WaitForScreen(ResultScreenPicture.Shown("loss"), "the result screen of a loss");
        // Every clip of the effects played loaded.
        Assert.False(game.Output.Contains("plays nothing", StringComparison.Ordinal) || game.Output.Contains("plays silent", StringComparison.Ordinal),
            game.Report("a sound clip did not load"));
        Assert.DoesNotContain("Error window", game.Output);
    }
}
