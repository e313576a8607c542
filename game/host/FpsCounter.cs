using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Host;

/// <summary>Shows frames per second, averaged over half a second of real time, in the text mesh beside it.</summary>
public sealed class FpsCounter : Behaviour
{
    private TextMesh? _text;
    private int _frames;
    private float _elapsed;

    protected override void Awake()
    {
        _text = GetComponent<TextMesh>();
        if (_text is not null) _text.Text = "FPS --";
    }

    protected override void Update()
    {
        _frames++;
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed < 0.5f || _text is null) return;
        _text.Text = $"FPS {_frames / _elapsed:0}";
        _frames = 0;
        _elapsed = 0;
    }
}
