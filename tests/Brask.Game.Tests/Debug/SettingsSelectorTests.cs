/*
 * Tests the selector that publishes a settings asset: an embedded default after two seconds
 * untouched, or whatever the user picks from its list. The constructor builds the scene and
 * subscribes before the first step, so no choice is missed. Tests then alternate between clicking
 * a button and stepping the world, because the immediate interface reacts to a click when it is
 * next drawn.
 */
using Brask.Game.Debug.Tools;
using Brask.Game.Debug.UiScenes;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Debug;

/// <summary>The settings-asset selector on the immediate interface, stepped frame by frame.</summary>
[Collection(EngineCollection.Name)]
public sealed class SettingsSelectorTests : IDisposable
{
    private readonly World _world = new();
    private readonly SettingsSelectorScene _scene;
    private readonly List<string> _chosen = new();

    public SettingsSelectorTests()
    {
        _world.MakeCurrent();
        _world.Screen.Width = 1280;
        _world.Screen.Height = 720;
        _scene = (SettingsSelectorScene)UiScenes.Build(_world, SettingsSelectorScene.Name);
        _scene.View.onSelect.Subscribe(a => _chosen.Add(RuntimeGamePropertiesSelectorView.Caption(a.name)));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Steps of a quarter second add up exactly in floating point, so 1.75 gives seven steps and 2
    /// gives eight. Other lengths are rounded up to a whole step.
    /// </summary>
    private void Seconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.25f) _world.Step(1, 0.25);
    }

    /// <summary>
    /// Looks at active, interactable buttons only. Single throws when no button or more than one
    /// carries the caption, so a lookup is also a check.
    /// </summary>
    private Button ButtonCaptioned(string caption) => _scene.Gui.SceneObject.GetComponentsInChildren<Button>()
        .Single(b => b.SceneObject.ActiveSelf && b.Interactable && b.SceneObject.GetComponentInChildren<Label>()!.Text == caption);

    [Fact]
    public void Untouched_it_publishes_the_embedded_default_once_after_two_seconds()
    {
        Seconds(1.75f);
        Assert.Empty(_chosen);
        Seconds(0.25f);
        Assert.Equal(["DeviceEmbedded"], _chosen);
        Seconds(3f);
        Assert.Equal(["DeviceEmbedded"], _chosen);
        Assert.Equal(RuntimeGamePropertiesSelectorView.ButtonCaption, ButtonCaptioned("Environments").SceneObject.GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void Opening_the_list_stops_the_default_for_good_and_each_choice_is_published_again()
    {
        Seconds(1f);
        ButtonCaptioned("Environments").OnClick.Invoke();
        // Three more seconds go well past the two-second limit, so an empty list means that the
        // default was cancelled and not just delayed.
        Seconds(3f);
        Assert.Empty(_chosen);
        Assert.True(_scene.View.visible);
        ButtonCaptioned("Local").OnClick.Invoke();
        Seconds(0.25f);
        // Choosing the same entry again must publish again, and the list must stay open after a
        // choice for this button to be found.
        ButtonCaptioned("Local").OnClick.Invoke();
        Seconds(0.25f);
        ButtonCaptioned("DeviceEmbedded").OnClick.Invoke();
        Seconds(0.25f);
        Assert.Equal(["Local", "Local", "DeviceEmbedded"], _chosen);
    }

    [Fact]
    public void With_no_candidates_the_list_is_empty_and_the_button_still_defaults()
    {
        var view = new SceneObject("Empty Selector").AddComponent<RuntimeGamePropertiesSelectorView>();
        var gui = ImmediateGui.Create("Empty");
        view.Attach(gui);
        var chosen = new List<string>();
        view.onSelect.Subscribe(a => chosen.Add(a.name));
        Seconds(2f);
        Assert.Equal([Brask.Game.App.Root.RuntimeGameProperties.ResourceName], chosen);
        // A second selector, opened before its two seconds are up. Its opened list must show no
        // clickable button at all: the opening button is gone and there are no entries.
        var empty = new SceneObject("Empty List").AddComponent<RuntimeGamePropertiesSelectorView>();
        var other = ImmediateGui.Create("Empty List");
        empty.Attach(other);
        Seconds(0.25f);
        other.SceneObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.ActiveSelf && b.Interactable).OnClick.Invoke();
        Seconds(0.5f);
        Assert.True(empty.visible);
        Assert.DoesNotContain(other.SceneObject.GetComponentsInChildren<Button>(), b => b.SceneObject.ActiveSelf && b.Interactable);
    }

    [Theory]
    [InlineData("RuntimeGameProperties_Local", "Local")]
    [InlineData("Staging", "Staging")]
    [InlineData("RuntimeGameProperties_RuntimeGameProperties_Dev", "Dev")]
    public void A_caption_drops_every_prefix_and_a_name_without_one_shows_whole(string name, string caption) =>
        Assert.Equal(caption, RuntimeGamePropertiesSelectorView.Caption(name));
}
