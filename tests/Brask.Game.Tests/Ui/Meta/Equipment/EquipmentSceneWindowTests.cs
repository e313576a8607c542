/*
 * Starts the game as a process of its own on the equipment scene, lets it run 30 frames and judges
 * it by exit code and printed output. An exception that the game merely logs leaves no other
 * trace, so the output is searched for it.
 */
using Brask.Game.Debug.UiScenes;
using Brask.Game.Tests.Window;

namespace Brask.Game.Tests.Ui.Meta.Equipment;

/// <summary>The equipment screen alone in its development scene, whose top bar binds the currencies' tooltips.</summary>
public sealed class EquipmentSceneWindowTests : IDisposable
{
    /// <summary>
    /// A new name for each test keeps the game's data apart from other runs; the folder is deleted
    /// only if the game created it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brask-equipment-scene-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [WindowFact]
    public void The_equipment_scene_binds_its_screen_and_top_bar_without_an_error()
    {
        var (exit, output) = GameProcess.Run("--ui-scene", EquipmentScene.Name, "--frames", "30", "--data", Path.Combine(_dir, "data"));
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.Contains("UI scene: equipment", output);
        Assert.DoesNotContain("[Exception]", output);
    }
}
