/*
 * Builds the selector view with two settings assets to choose from, one loaded from the embedded
 * resource and one parsed from JSON in the code, and attaches it to an immediate-mode GUI.
 */
using Brask.Game.App.Root;
using Brask.Game.Debug.Tools;
using Platform.Engine;

namespace Brask.Game.Debug.UiScenes;

/// <summary>The settings-asset selector alone, over the embedded asset and a local twin of it.</summary>
public sealed class SettingsSelectorScene
{
    public const string Name = "settings-selector";

    public RuntimeGamePropertiesSelectorView View = null!;
    public ImmediateGui Gui = null!;

    public static SettingsSelectorScene Build(World world)
    {
        world.MakeCurrent();
        // Blocks until the load finishes, because Build is synchronous and the list below needs
        // the loaded properties.
        var embedded = RootMain.LoadRuntimeGameProperties().GetAwaiter().GetResult();
        var local = RuntimeGameProperties.FromJson("""{"baseUrl":"http://127.0.0.1:8080","serverProtocolType":"Quolm"}""", _ => null);
        var s = new SettingsSelectorScene { Gui = ImmediateGui.Create("Settings Selector") };
        s.View = new SceneObject("Settings Selector View").AddComponent<RuntimeGamePropertiesSelectorView>();
        s.View.runtimeGamePropertiesList =
        [
            new RuntimeGamePropertiesAsset(RuntimeGameProperties.ResourceName, embedded),
            new RuntimeGamePropertiesAsset("RuntimeGameProperties_Local", local),
        ];
        // Attached last, when the list already holds both assets.
        s.View.Attach(s.Gui);
        return s;
    }
}
