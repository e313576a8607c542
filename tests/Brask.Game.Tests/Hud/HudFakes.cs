/*
 * Records what the HUD code writes to its labels, slider, blood effect and banner as ordered
 * lists, and lets a test queue a button press, so HUD logic can be checked without real views.
 */
using Brask.Game.Battle.Hud;

namespace Brask.Game.Tests.Hud;

internal sealed class FakeLabel : IHUDLabel
{
    public readonly List<string> Writes = new();
    public string text { set => Writes.Add(value); }
}

internal sealed class FakeSlider : IHealthSlider
{
    public readonly List<float> Writes = new();
    public float value { set => Writes.Add(value); }
    public void Reset() { }
    public void SetVisibility(bool visible) { }
}

internal sealed class FakeBlood : IHitBlood
{
    public readonly List<float> Writes = new();
    public void HandleFillCoefChanged(float fillCoef) => Writes.Add(fillCoef);
}

internal sealed class FakeButton : IHUDButton
{
    public bool Pending;
    public bool IsPressed => Pending;
    public bool Activity { get; set; } = true;

    /// <summary>
    /// Reading a press consumes it, so Pending still being true afterwards means that no code
    /// called this.
    /// </summary>
    public void GetWasPressed(out bool wasPressed)
    {
        wasPressed = Pending;
        Pending = false;
    }
}

internal sealed class FakeBanner : IDamageTypeLabel
{
    public readonly List<string> Texts = new();
    public void SetText(string text) => Texts.Add(text);
}
