using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>A character's hit-box bones and extra boxes; data only.</summary>
public class HitBoxBones : Behaviour
{
    public List<Transform> bones = new();
    public List<AdditionalBox> additionalBoxes = new();

    /// <summary>An extra hit box: its index, sticker name and transform.</summary>
    public sealed class AdditionalBox
    {
        public int index;
        public string sticker = "";
        public Transform? boxTransform;
    }
}
