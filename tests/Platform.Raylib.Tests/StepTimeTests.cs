namespace Platform.Raylib.Tests;

public sealed class StepTimeTests
{
    [Theory]
    [InlineData(null, 0.25f, 60, 0.25f)] // free run: the real frame time
    [InlineData(100, 0.25f, 60, 1f / 60)] // counted frames: one step of the rate, however slow the frame was
    [InlineData(100, 0.001f, 30, 1f / 30)]
    [InlineData(100, 0.25f, 0, 1f / 60)] // no usable rate: 60
    [InlineData(100, 0.25f, null, 1f / 60)]
    public void Counted_frames_step_at_the_target_rate(int? frames, float real, int? rate, float expected) =>
        Assert.Equal(expected, DesktopRunner.StepTime(frames, real, rate), 6);

    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(100, false, true)] // another window on the display took the focus: the scripted run keeps it
    public void Counted_frames_keep_the_focus(int? frames, bool windowFocused, bool expected) =>
        Assert.Equal(expected, DesktopRunner.HasFocus(frames, windowFocused));
}
