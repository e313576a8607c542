/*
 * Drives the lists demo scene through simulated mouse input and checks its child rows, virtual
 * list, scroll list and tooltip. xUnit builds a new instance for each test, so no test shares a
 * world with another. Each test builds the scene, steps the world twice before reading any
 * positions, acts, steps again and then asserts. Nothing advances between steps, so input set on
 * the world has to be followed by a step.
 */
using System.Numerics;
using Brask.Game.Debug.UiScenes;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Ui.Collections;

[Collection(EngineCollection.Name)]
public sealed class ListsSceneTests : IDisposable
{
    private const float Dt = 1 / 60f;
    private readonly World _world = new();

    public ListsSceneTests()
    {
        // The screen and the manual input are given the same size, so that a point taken from a
        // canvas rectangle can be used as a mouse position.
        _world.Screen.Width = 1280;
        _world.Screen.Height = 720;
        _world.Input.Manual.ScreenSize = new Vector2(1280, 720);
        _world.Input.SimulateTouchesWithMouse = false;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Measured anew on each call, so it follows layout changes. The component's object must carry
    /// a RectTransform.
    /// </summary>
    private Vector2 CenterOf(ListsScene s, Component c) => UiSystem.ScreenRect(c.SceneObject.GetComponent<RectTransform>()!, s.Canvas).Center;

    /// <summary>
    /// Press and release each get their own step; with none between them the button would already
    /// be up when the world next ran.
    /// </summary>
    private void Click(Vector2 at)
    {
        _world.Input.Manual.MousePosition = at;
        _world.Input.Manual.SetMouseButton(MouseButton.Left, true);
        _world.Step(1, Dt);
        _world.Input.Manual.SetMouseButton(MouseButton.Left, false);
        _world.Step(1, Dt);
    }

    [Fact]
    public void Buttons_add_and_remove_children_rows()
    {
        var s = (ListsScene)UiScenes.Build(_world, ListsScene.Name);
        _world.Step(2, Dt);
        Assert.Equal(3, s.ChildrenList.ChildrenCount);
        Click(CenterOf(s, s.AddButton));
        Click(CenterOf(s, s.AddButton));
        Assert.Equal(5, s.ChildrenList.ChildrenCount);
        // Captions count from zero: three starting rows plus two clicks make the fifth child "Row
        // 4".
        Assert.Equal("Row 4", s.ChildrenList.Transform.GetChild(4).SceneObject.GetComponent<ListRowView>()!.caption!.Text);
        // Six clicks for five rows, so the last one lands on an empty list and must leave the
        // count at 0.
        for (var i = 0; i < 6; i++) Click(CenterOf(s, s.RemoveButton));
        Assert.Equal(0, s.ChildrenList.ChildrenCount);
        s.Dispose();
    }

    [Fact]
    public void Long_lists_make_views_only_for_the_rows_in_view()
    {
        var s = (ListsScene)UiScenes.Build(_world, ListsScene.Name);
        _world.Step(2, Dt);
        // 500 units of window, 40-unit rows and 4 of spacing: rows 0 to 11.
        Assert.Equal((0, 11), (s.VirtualList.headIndex, s.VirtualList.tailIndex));
        // Rows 0 to 11 are twelve views; the range allows up to two more.
        Assert.InRange(s.ScrollList.activeItems.Count, 12, 14);
        Assert.Contains(s.ScrollList.activeItems.Values, v => v.sceneObject.Name == "Item[0]");
        s.Dispose();
    }

    [Fact]
    public void A_drag_up_moves_the_virtual_list_which_coasts_and_then_settles()
    {
        var s = (ListsScene)UiScenes.Build(_world, ListsScene.Name);
        _world.Step(2, Dt);
        var at = CenterOf(s, s.VirtualList);
        _world.Input.Manual.MousePosition = at;
        _world.Input.Manual.SetMouseButton(MouseButton.Left, true);
        _world.Step(1, Dt);
        for (var i = 1; i <= 10; i++)
        {
            // Y grows upwards, so ten moves of 30 drag up by 300 in all, nearly seven rows at a
            // pitch of 44.
            _world.Input.Manual.MousePosition = at + new Vector2(0, 30 * i);
            _world.Step(1, Dt);
        }
        Assert.True(s.VirtualList.IsDragging);
        var headWhenReleased = s.VirtualList.headIndex;
        Assert.True(headWhenReleased > 3, $"head {headWhenReleased}");
        _world.Input.Manual.SetMouseButton(MouseButton.Left, false);
        _world.Step(10, Dt);
        Assert.True(s.VirtualList.headIndex > headWhenReleased, "it coasts after release");
        // 90 steps are 1.5 seconds, after which the head must hold still for ten more.
        _world.Step(90, Dt);
        var settled = s.VirtualList.headIndex;
        _world.Step(10, Dt);
        Assert.Equal(settled, s.VirtualList.headIndex);
        Assert.Equal(0f, s.VirtualList.Speed, 3);
        s.Dispose();
    }

    [Fact]
    public void The_help_tooltip_opens_below_its_button_and_a_click_outside_closes_it()
    {
        var s = (ListsScene)UiScenes.Build(_world, ListsScene.Name);
        _world.Step(2, Dt);
        Click(CenterOf(s, s.HelpButton));
        _world.Step(1, Dt);
        Assert.NotNull(s.OpenTooltip);
        var button = UiSystem.ScreenRect(s.HelpButton.SceneObject.GetComponent<RectTransform>()!, s.Canvas);
        var tip = UiSystem.ScreenRect(s.OpenTooltip!, s.Canvas);
        Assert.True(tip.YMax <= button.Y + 0.5f, $"tooltip {tip} below button {button}");
        // A click inside the tooltip must not close it.
        Click(CenterOf(s, s.OpenTooltip!));
        Assert.NotNull(s.OpenTooltip);
        Click(new Vector2(1200, 100));
        _world.Step(1, Dt);
        Assert.Null(s.OpenTooltip);
        s.Dispose();
    }
}
