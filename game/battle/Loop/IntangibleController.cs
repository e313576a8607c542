using Platform.Engine;

namespace Brask.Game.Battle.Loop;

/// <summary>A trigger that collects what an intangible character passes through; off until the intangibility buff enables it.</summary>
public sealed class IntangibleController : Behaviour
{
    public Collider? intangibleCollider;
    readonly List<Collider> _triggerEnterColliders = new(10);

    protected override void Awake()
    {
        if (intangibleCollider is not null) intangibleCollider.Enabled = false;
    }

    public void SetTriggerActivity(bool active)
    {
        if (intangibleCollider is not null) intangibleCollider.Enabled = active;
    }

    public List<Collider> GetTriggerEnterColliders() => _triggerEnterColliders;

    public void ClearTriggerEnterColliders() => _triggerEnterColliders.Clear();

    protected override void OnTriggerEnter(Collider other) => _triggerEnterColliders.Add(other);
}
