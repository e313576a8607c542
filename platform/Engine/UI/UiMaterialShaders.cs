namespace Platform.Engine.UI;

/// <summary>
/// The fragment programs of interface materials, by shader name: a graphic whose material names one is drawn through
/// it, its material's floats and vectors as the program's uniforms and its keywords as defines. A program reads
/// <c>fragTexCoord</c>, <c>fragColor</c> and <c>texture0</c> and writes <c>finalColor</c> (GLSL 330, no version line).
/// </summary>
public static class UiMaterialShaders
{
    private static readonly Dictionary<string, string> Fragments = new(StringComparer.Ordinal);

    public static void Register(string shaderName, string fragment)
    {
        lock (Fragments) Fragments[shaderName] = fragment;
    }

    public static bool TryGet(string shaderName, out string fragment)
    {
        lock (Fragments) return Fragments.TryGetValue(shaderName, out fragment!);
    }
}
