using Brask.Reference;

namespace Portable.Reference;

/// <summary>How one upgradable parameter is shown: a label and two value texts from named-placeholder patterns.</summary>
public class UpgradeParameterVisualRef : EntityRef
{
    public string? tag;
    public int order;
    public string? label;
    public string? min;
    public string? max;
    public string? patternLeft;
    public string? patternRight;
    public string? measure;
}
