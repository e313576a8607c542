using Brask.Reference;

namespace Portable.Reference;

/// <summary>Interface sound ids.</summary>
public class SfxConfigRef : EntityRef
{
    public string? merge;
    public string? mainTap;
    public string? tapPassive;
    public string? spawn;
    public string? custIn;
    public string? upgradeStore;
    public string? goldIn;

    /// <summary><see cref="goldIn"/> plays only once the simulation clock is above this many seconds.</summary>
    public int silenceTimeSec;
}
