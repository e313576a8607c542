using System.Globalization;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Bench.Ui;

/// <summary>
/// 10,000 labels, each bound to a reactive text through the binder's cached setter, updated once per pass; beside the
/// same writes made directly to the labels. Prints the time per pass of both, their ratio, and the bytes the binder
/// path allocates per value in steady state (the texts are made beforehand, so only the binding could allocate).
/// </summary>
public sealed class BinderBench : IBenchmark
{
    private const int Labels = 10_000;

    public string Name => "binder";

    public void Run()
    {
        using var world = new World();
        var binder = new TypedBinder();
        var container = new BindingCollection();
        var canvas = UiObjects.CreateCanvas();
        var bound = new Label[Labels];
        var direct = new Label[Labels];
        var values = new ReactiveProperty<string?>[Labels];
        var texts = new[] { "first", "second" };
        for (var i = 0; i < Labels; i++)
        {
            bound[i] = UiObjects.Create("Bound " + i, canvas.RectTransform).SceneObject.AddComponent<Label>();
            direct[i] = UiObjects.Create("Direct " + i, canvas.RectTransform).SceneObject.AddComponent<Label>();
            values[i] = new ReactiveProperty<string?>("");
            binder.BindTextToObservableString(values[i], bound[i], container);
        }

        var pass = 0;
        void ThroughBinder()
        {
            var text = texts[pass++ & 1];
            for (var i = 0; i < Labels; i++) values[i].Value = text;
        }
        void Direct()
        {
            var text = texts[pass++ & 1];
            for (var i = 0; i < Labels; i++) direct[i].Text = text;
        }

        var binderMs = Measure.MedianMs(ThroughBinder, repeats: 21, warmups: 5);
        var directMs = Measure.MedianMs(Direct, repeats: 21, warmups: 5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var r = 0; r < 10; r++) ThroughBinder();
        var binderBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (10.0 * Labels);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var r = 0; r < 10; r++) Direct();
        var directBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (10.0 * Labels);

        Measure.Report("cached setters, 10,000 labels", binderMs.ToString("0.000", CultureInfo.InvariantCulture) + " ms per pass");
        Measure.Report("direct writes, 10,000 labels", directMs.ToString("0.000", CultureInfo.InvariantCulture) + " ms per pass");
        Measure.Report("ratio (binder / direct)", (binderMs / directMs).ToString("0.00", CultureInfo.InvariantCulture));
        Measure.Report("bytes per value, binder (steady)", binderBytes.ToString("0.0", CultureInfo.InvariantCulture));
        Measure.Report("bytes per value, direct (steady)", directBytes.ToString("0.0", CultureInfo.InvariantCulture));
        container.Dispose();
    }
}
