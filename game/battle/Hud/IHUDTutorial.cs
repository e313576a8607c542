using System.Numerics;
using Brask.Game.Battle.Loop;

namespace Brask.Game.Battle.Hud;

/// <summary>The battle tutorial's hint view.</summary>
public interface IHUDTutorial
{
    void UpdateTutorialStep(TutorialStep step);
    void SetMasterPosition(Vector3 position);
}
