namespace Brask.Game.Tests.Window;

/// <summary>
/// An input step repeated until the game logs what it leads to: on a loaded machine one frame may outlast a short
/// key press or click, and the frame that should see it never does.
/// </summary>
internal static class RetriedInput
{
    public static (int Index, string Line) Until(this RunningGame game, Action input, string text, int from, int tries = 6)
    {
        for (var i = 0; i < tries; i++)
        {
            input();
            if (game.TryWaitFor(text, out var found, from, TimeSpan.FromSeconds(20))) return found;
        }
        return game.WaitFor(text, from, TimeSpan.FromSeconds(1));
    }
}
