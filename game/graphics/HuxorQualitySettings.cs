namespace Brask.Game.Graphics;

/// <summary>The quality manager over the device quality presets.</summary>
public class HuxorQualitySettings
{
}
