using System.Numerics;
using Platform.Engine;
using Platform.Engine.Rendering;

namespace Brask.Game.Graphics.Scene;

/// <summary>Restores baked-lightmap bindings of renderers when a scene or a spawned object comes up, then removes itself.</summary>
public sealed class LmInitializer : Behaviour
{
    public struct LightmapData
    {
        public MeshRenderer? renderer;
        public int lmIndex;
        public Vector4 lmScaleOffset;

        public readonly void Setup()
        {
            // An entry whose renderer was deleted from the scene holds none: it binds nothing, so the entries after
            // it are still bound and the component still goes.
            if (renderer is null) return;
            renderer.LightmapIndex = lmIndex;
            renderer.LightmapScaleOffset = lmScaleOffset;
        }
    }

    public LightmapData[] lightmapDatas = [];

    /// <summary>The desktop build is never the editor: the component always removes itself.</summary>
    public static bool InEditor { get; set; }

    protected override void OnEnable() => Run();

    public void Run()
    {
        foreach (var data in lightmapDatas) data.Setup();
        if (!InEditor) EngineObject.Destroy(this);
    }
}
