using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Battle.Hud;

/// <summary>The HUD text label.</summary>
public class HUDLabel : Behaviour, IHUDLabel
{
    public Label? label;

    public string text
    {
        set { if (label is not null) label.Text = value; }
    }

    /// <summary>The text on screen; empty without a label.</summary>
    public string Text => label?.Text ?? "";
}

/// <summary>A plain bar: the mastery bar's slider.</summary>
public interface IHUDSlider
{
    float value { set; }
}

public class HUDSlider : Behaviour, IHUDSlider
{
    public Slider? slider;

    public float value
    {
        set { if (slider is not null) slider.Value = value; }
    }
}
