using Platform.Engine.UI;

namespace Brask.Game.Ui.Collections;

/// <summary>An invisible touch area: a graphic for pointer hits that builds no geometry and never asks for a rebuild.</summary>
public class NullGraphic : Graphic
{
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    public override void SetVerticesDirty()
    {
        if (IsActiveAndEnabled) NotifyVerticesDirtyListeners();
    }

    public override void SetMaterialDirty()
    {
        if (IsActiveAndEnabled) NotifyMaterialDirtyListeners();
    }
}
