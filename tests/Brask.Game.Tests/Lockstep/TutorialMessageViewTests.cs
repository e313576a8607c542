/*
 * Drives TutorialMessageView in an engine world to pin down when a missing tap element surfaces.
 * Waking runs inside an engine step, so its failure arrives through the engine log, while Bind is
 * called directly and throws to the caller. Both theory cases share the canvas, the panel and the
 * log subscription.
 */
using Brask.Game.Lockstep.Hud;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Lockstep;

[Collection(EngineCollection.Name)]
public sealed class TutorialMessageViewTests
{
    private sealed record Message(string templateName, float tapToContinueBaseDelay) : ITutorialMessageViewModel;

    // The view reads its tap element as the template gives it: a template without one fails where the element is read.
    [Theory]
    [InlineData("no tap element when waking")]
    [InlineData("tap element gone before binding")]
    public void The_view_reads_its_tap_element_where_it_needs_it(string template)
    {
        using var world = new World();
        world.MakeCurrent();
        var canvas = UiObjects.CreateCanvas("Canvas").SceneObject.GetComponent<RectTransform>()!;
        var panel = UiObjects.Create("Message", canvas).SceneObject;
        var failures = new List<Exception>();
        // The log event is static, so entries are filtered by context to count just this view's
        // exceptions.
        void Collect(LogEntry e)
        {
            if (e.Context is TutorialMessageView && e.Exception is { } x) failures.Add(x);
        }
        EngineLog.Logged += Collect;
        try
        {
            if (template == "no tap element when waking")
            {
                panel.AddComponent<TutorialMessageView>();
                world.Step(1, 1.0 / 60);
                Assert.IsType<NullReferenceException>(Assert.Single(failures));
            }
            else
            {
                // On an inactive panel the added component does not wake yet, which leaves time to
                // assign the tap element.
                panel.SetActive(false);
                var view = panel.AddComponent<TutorialMessageView>();
                view.tapToContinueParent = UiObjects.Create("Tap", panel.Transform);
                panel.SetActive(true);
                world.Step(1, 1.0 / 60);
                Assert.Empty(failures);
                // Clearing the element after a clean wake leaves Bind as the place that meets the
                // null.
                view.tapToContinueParent = null;
                Assert.IsType<NullReferenceException>(Record.Exception(() => view.Bind(new Message("Hint", 1f), null!, new List<IDisposable>())));
            }
        }
        finally
        {
            EngineLog.Logged -= Collect;
        }
    }
}
