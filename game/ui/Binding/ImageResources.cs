using Brask.Ivra;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Ui.Binding;

/// <summary>How the image bindings load pictures by resource path.</summary>
public interface IImageResourceLoader
{
    Sprite? LoadSprite(string path);
    Texture2D? LoadTexture(string path);
}

/// <summary>The image bindings' resource loads: through the game's resource manager unless a test plugs in its own.</summary>
public static class ImageResources
{
    public static IImageResourceLoader Loader { get; set; } = new ResourceManagerLoader();

    public static Sprite? LoadSprite(string path) => Loader.LoadSprite(path);

    public static Texture2D? LoadTexture(string path) => Loader.LoadTexture(path);

    /// <summary>A sprite over the whole texture with its pivot in the centre.</summary>
    public static Sprite MakeSpriteFromTexture(Texture2D texture) => ResourceManager.MakeSpriteFromTexture(texture);

    private sealed class ResourceManagerLoader : IImageResourceLoader
    {
        public Sprite? LoadSprite(string path) => ResourceManager.LoadSprite(path);

        public Texture2D? LoadTexture(string path) => ResourceManager.LoadTexture(path);
    }
}
