using System.Numerics;
using Platform.Engine;

namespace Brask.Game.Battle.Views;

/// <summary>Zyborg's model: melee, a fire sequence whose shots its clip reports, and where the fire starts.</summary>
public class ZyborgAnimation : BossAnimationBase, IZyborgAnimation
{
    public Transform? _fireStart;

    bool _wasShotFired;

    protected override bool UsesMoveVariants => false;

    public virtual void PlayMeleeAttack()
    {
        Action(0);
        Trigger(BotKindParams.Attack);
    }

    public virtual void PlayAttackStart()
    {
        Action(1);
        Trigger(BotKindParams.Attack);
        _wasShotFired = false;
    }

    public virtual void PlayAttackEnd() => Action(0);

    public virtual bool WasShotFired()
    {
        var was = _wasShotFired;
        _wasShotFired = false;
        return was;
    }

    public virtual Vector3 fireStartPosition => _fireStart?.Position ?? Transform.Position;

    /// <summary>The fire clip's event for each shot.</summary>
    public void ShotFired() => _wasShotFired = true;
}
