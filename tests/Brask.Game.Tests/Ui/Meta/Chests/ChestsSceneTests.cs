/*
 * Plays the chests scene in a headless world through simulated mouse clicks, so layout, hit
 * testing, view and chest counts are exercised together. The constructor gives the screen and the
 * manual input the same size before a scene is built, and Click then aims at rectangles measured
 * on that screen. The test steps a few frames first, so that the slots exist before they are read.
 */
using System.Numerics;
using Brask.Game.Debug.UiScenes;
using Brask.Game.Ui.Meta.Chests;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Ui.Meta.Chests;

/// <summary>The chests scene headless: the row's slots with their filmed chests, a claim and a locked chest's tooltip by clicks.</summary>
[Collection(EngineCollection.Name)]
public sealed class ChestsSceneTests : IDisposable
{
    private readonly World _world = new();

    public ChestsSceneTests()
    {
        _world.Screen.Width = 1280;
        _world.Screen.Height = 720;
        _world.Input.Manual.ScreenSize = new Vector2(1280, 720);
        _world.Input.SimulateTouchesWithMouse = false;
    }

    public void Dispose() => _world.Dispose();

    private void Click(ChestsScene s, RectTransform target)
    {
        _world.Input.Manual.MousePosition = UiSystem.ScreenRect(target, s.Shell.Canvas).Center;
        // Press and release each get a frame of their own; set together before one step, the input
        // would hold only the released state.
        _world.Input.Manual.SetMouseButton(MouseButton.Left, true);
        _world.Step(1, 1 / 60.0);
        _world.Input.Manual.SetMouseButton(MouseButton.Left, false);
        _world.Step(1, 1 / 60.0);
    }

    [Fact]
    public void The_scenes_row_claims_the_waiting_chest_and_shows_a_locked_chests_contents()
    {
        var s = (ChestsScene)UiScenes.Build(_world, ChestsScene.Name);
        _world.Step(5, 1 / 60.0);
        var view = s.Shell.Canvas.SceneObject.GetComponentInChildren<RegionChestsView>()!;
        Assert.Equal(9, view.slots.Count);
        var picture = view.slots[0].SceneObject.GetComponentInChildren<RawImage>()!;
        // Compared by identity, because the slot has to show the very texture the model's renderer
        // supplies, not a copy of it.
        Assert.Same(s.Panel.panel.chests[0].chestModel!.modelRenderer.GetGameTexture(), picture.RenderTexture);
        Assert.Equal(9, s.Models.slots.Count);

        Click(s, view.slots[0]);
        Assert.Equal((0, 1), (s.Chests.GetCollectableCount(s.Chests.Wood), s.Chests.GetClaimedCount(s.Chests.Wood)));
        // Claiming a waiting chest must not open the tooltip; only the click on locked slot 2
        // below does.
        Assert.False(view.tooltip!.ActiveSelf);
        Click(s, view.slots[2]);
        Assert.True(view.tooltip!.ActiveSelf);
        Assert.Equal("Golden chest", view.tooltipName!.Text);
    }
}
