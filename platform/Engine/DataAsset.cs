namespace Platform.Engine;

/// <summary>
/// A settings asset made in code or read from data (a level-generator configuration, a tuning table): the
/// registry holds engine objects, and this one carries any value under its resource path.
/// </summary>
public sealed class DataAsset : EngineObject
{
    public DataAsset(string name, object data) : base(name)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    public object Data { get; }
}
