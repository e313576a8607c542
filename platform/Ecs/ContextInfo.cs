namespace Platform.Ecs;

/// <summary>What a context tells about itself: its name and, per component index, the component's name and class.</summary>
public sealed class ContextInfo
{
    public ContextInfo(string name, string[] componentNames, Type[] componentTypes)
    {
        if (componentNames.Length != componentTypes.Length)
            throw new EcsException(
                $"Context info of '{name}' has {componentNames.Length} component names but {componentTypes.Length} component types!",
                "Both arrays must have one entry per component index.");
        this.name = name;
        this.componentNames = componentNames;
        this.componentTypes = componentTypes;
    }

    public string name { get; }
    public string[] componentNames { get; }
    public Type[] componentTypes { get; }

    /// <summary>The name of the component at <paramref name="index"/>, or the index itself when it is out of range.</summary>
    public string NameOf(int index) =>
        index >= 0 && index < componentNames.Length ? componentNames[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
