using BenchmarkDotNet.Attributes;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Bench.Ui;

/// <summary>
/// 10,000 labels, each bound to a reactive text through the binder's cached setter, updated once per pass; beside the
/// same writes made directly to the labels (the baseline). One operation is one label; the texts are made
/// beforehand, so only the binding could allocate.
/// </summary>
[BenchmarkCategory("binder")]
public class BinderBench
{
    private const int Labels = 10_000;

    private World _world = null!;
    private BindingCollection _container = null!;
    private readonly Label[] _bound = new Label[Labels];
    private readonly Label[] _direct = new Label[Labels];
    private readonly ReactiveProperty<string?>[] _values = new ReactiveProperty<string?>[Labels];
    private readonly string[] _texts = ["first", "second"];
    private int _pass;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var binder = new TypedBinder();
        _container = new BindingCollection();
        var canvas = UiObjects.CreateCanvas();
        for (var i = 0; i < Labels; i++)
        {
            _bound[i] = UiObjects.Create("Bound " + i, canvas.RectTransform).SceneObject.AddComponent<Label>();
            _direct[i] = UiObjects.Create("Direct " + i, canvas.RectTransform).SceneObject.AddComponent<Label>();
            _values[i] = new ReactiveProperty<string?>("");
            binder.BindTextToObservableString(_values[i], _bound[i], _container);
        }
        ThroughBinder();
        _pass--;
        Direct();
        for (var i = 0; i < Labels; i++)
            if (_bound[i].Text != _direct[i].Text) throw new InvalidOperationException($"label {i}: the binder wrote '{_bound[i].Text}', the direct write '{_direct[i].Text}'");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _container.Dispose();
        _world.Dispose();
    }

    [Benchmark(Description = "cached setter", OperationsPerInvoke = Labels)]
    public void ThroughBinder()
    {
        var text = _texts[_pass++ & 1];
        for (var i = 0; i < Labels; i++) _values[i].Value = text;
    }

    [Benchmark(Baseline = true, Description = "direct write", OperationsPerInvoke = Labels)]
    public void Direct()
    {
        var text = _texts[_pass++ & 1];
        for (var i = 0; i < Labels; i++) _direct[i].Text = text;
    }
}
