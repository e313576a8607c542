using Platform.Engine;

namespace Brask.Game.Graphics.Quality;

/// <summary>
/// Keeps or removes scene content by the applied preset's scene level of detail: below the minimum the whole object
/// goes; otherwise the dependencies the level allows are made as children, and the component removes itself.
/// </summary>
public sealed class QualityDependentObject : Behaviour
{
    public int minimumSceneLOD;
    public bool autoExecute = true;
    public List<Dependency> _spawnObjects = new();
    private bool _executed;

    [Serializable]
    public sealed class Dependency
    {
        public int requiredSceneLOD;
        public SceneObject? templateObject;
    }

    protected override void Awake()
    {
        if (autoExecute) Execute();
    }

    public void Execute()
    {
        if (_executed) return;
        _executed = true;
        if (QualitySettingsBase.globalSceneLOD < minimumSceneLOD)
        {
            Destroy(SceneObject);
            return;
        }
        foreach (var dependency in _spawnObjects)
            if (dependency.requiredSceneLOD <= QualitySettingsBase.globalSceneLOD)
                Instantiate(dependency.templateObject!, Transform);
        Destroy(this);
    }
}
