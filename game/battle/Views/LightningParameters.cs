using Platform.Engine.Rendering;

namespace Brask.Game.Battle.Views;

/// <summary>The look of a lightning bolt, shared by reference among the bolts of one holder.</summary>
public sealed class LightningParameters
{
    public float targetSize = 0.1f;
    public float lightningAmplitude = 1f;
    public float lightningFuzziness = 1f;
    public float lightningAgility = 1f;
    public float lifetimeLowerLimit = 0.25f;
    public float lifetimeUpperLimit = 2.5f;
    public float invisibleTimeLowerLimit = 0.1f;
    public float invisibleTimeUpperLimit = 2.5f;
    public float probabilityOfDisappearing = 0.25f;
    public Color color = new(0.5f, 0.5f, 0.5f, 1f);
}
