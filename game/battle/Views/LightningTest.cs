/*
 * Loads and instantiates the effect on the first play, keeps it in a field for later plays, and
 * each time hands the transforms' current positions to its LightningHandler before starting the
 * FXHandler.
 */
using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>A test-scene component: plays the pooled bolt between two transforms once at start and again on <see cref="debugPlay"/>.</summary>
public class LightningTest : Behaviour
{
    public const string TemplatePath = "VFXs/Lightning";

    public Transform? _source;
    public Transform? _target;
    public bool debugPlay;

    FXHandler? _effect;

    protected override void Start() => Play();

    protected override void Update()
    {
        if (!debugPlay) return;
        debugPlay = false;
        Play();
    }

    void Play()
    {
        if (_effect is null)
        {
            var template = Resources.Load<SceneObject>(TemplatePath);
            if (template is null) return;
            _effect = EngineObject.Instantiate(template).GetComponent<FXHandler>();
        }
        // Checked after the load, so a play with an unset end still creates the effect and keeps
        // it.
        if (_effect is null || _source is null || _target is null) return;
        _effect.GetComponent<LightningHandler>()?.Setup(_source.Position, _target.Position, null, null);
        _effect.Play();
    }
}
