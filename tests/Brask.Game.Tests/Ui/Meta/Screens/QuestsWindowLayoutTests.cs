/*
 * Builds the quests scene in a headless world, steps it until it is laid out, and compares the
 * screen rectangles of the row parts with those of their rows. The check runs on the tab shown at
 * opening and again after a simulated click on another tab. Input takes effect during a step, so
 * the world must be stepped after each change of the mouse.
 */
using System.Numerics;
using Brask.Game.Debug.UiScenes;
using Brask.Game.Ui.Meta.Quests;
using Platform.Engine;
using Platform.Engine.Devices;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Meta.Screens;

/// <summary>The quests window's rows as laid out on screen, headless: each row's parts stay inside the row.</summary>
[Collection(EngineCollection.Name)]
public sealed class QuestsWindowLayoutTests : IDisposable
{
    private readonly World _world = new();

    public QuestsWindowLayoutTests()
    {
        _world.Screen.Width = 1280;
        _world.Screen.Height = 720;
        // The manual input gets the same size as the screen, so rectangle centres computed from
        // the canvas can serve as mouse positions.
        _world.Input.Manual.ScreenSize = new Vector2(1280, 720);
        _world.Input.SimulateTouchesWithMouse = false;
    }

    private void Click(Canvas canvas, Component target)
    {
        _world.Input.Manual.MousePosition = UiSystem.ScreenRect(target.SceneObject.GetComponent<RectTransform>(), canvas).Center;
        _world.Input.Manual.SetMouseButton(MouseButton.Left, true);
        // Press and release fall in separate frames, so the button is seen going down before it is
        // seen going up.
        _world.Step(1, 1 / 60.0);
        _world.Input.Manual.SetMouseButton(MouseButton.Left, false);
        _world.Step(1, 1 / 60.0);
    }

    public void Dispose() => _world.Dispose();

    private static void AssertRowsHoldTheirParts(Canvas canvas, int count)
    {
        // Rows on inactive objects are left out, so the count covers what is actually shown.
        var rows = SceneObject.FindAll<QuestView>().Where(v => v.SceneObject.ActiveInHierarchy).ToList();
        Assert.Equal(count, rows.Count);
        foreach (var row in rows)
        {
            var box = UiSystem.ScreenRect(row.SceneObject.GetComponent<RectTransform>(), canvas);
            foreach (var part in new Component[] { row.description!, row.progress! })
            {
                var at = UiSystem.ScreenRect(part.SceneObject.GetComponent<RectTransform>(), canvas);
                // One unit of slack is allowed on each side: in a row from x = 100 with width 300,
                // a part may reach from 99 to 401.
                Assert.True(at.X >= box.X - 1 && at.Y >= box.Y - 1 && at.X + at.Width <= box.X + box.Width + 1 && at.Y + at.Height <= box.Y + box.Height + 1,
                    $"{part.SceneObject.Name} of {row.description!.Text} at {at} leaves its row at {box}");
            }
        }
    }

    // Rows made while a click is handled are resized by the list's layout before their parts are first placed.
    [Fact]
    public void The_rows_of_a_tab_chosen_after_opening_are_laid_out_like_the_first_ones()
    {
        var s = (MetaScreensScenes)UiScenes.Build(_world, MetaScreensScenes.Quests);
        _world.Step(3, 1 / 60.0);
        AssertRowsHoldTheirParts(s.Shell.Canvas, 2);

        var main = SceneObject.FindAll<QuestsPoolButtonView>().Single(v => v.name!.Text == "Main");
        Click(s.Shell.Canvas, main.button!);
        // Further frames give the new rows time to settle. The count of 3 instead of 2 also proves
        // that the click changed the tab.
        _world.Step(3, 1 / 60.0);
        AssertRowsHoldTheirParts(s.Shell.Canvas, 3);
    }
}
