using Platform.Engine;

namespace Utils;

/// <summary>Instantiates its templates once per run and keeps them across scene loads; later copies destroy themselves.</summary>
public sealed class StartupTemplateSpawner : Behaviour
{
    public SceneObject[] templates = Array.Empty<SceneObject>();

    protected override void Awake()
    {
        if (SceneObject.FindAll<StartupTemplateSpawner>().Count(s => EngineObject.IsAlive(s)) >= 2)
        {
            Destroy(SceneObject);
            return;
        }
        (SceneObject.World ?? World.Current).Scenes.KeepAlive(SceneObject);
        foreach (var template in templates) Instantiate(template, Transform, false);
    }
}
