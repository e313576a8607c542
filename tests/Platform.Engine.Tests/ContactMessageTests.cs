/*
 * Sends trigger and collision messages straight to a scene object, with no physics step, and
 * checks which behaviours hear them. SendTrigger and SendCollision take a phase and pass the
 * message to the object's Hearer components, which note what arrived. A disabled component is
 * skipped, and an exception in one callback is logged while later messages still arrive.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Engine.Tests;

public sealed class ContactMessageTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Needs no shape data, since the messages use only the scene object it sits on.
    /// </summary>
    private sealed class TestShape : Collider;

    private sealed class Hearer : Behaviour
    {
        public readonly List<string> Heard = new();
        protected internal override void OnTriggerEnter(Collider other) => Heard.Add("trigger enter " + other.SceneObject.Name);
        protected internal override void OnTriggerExit(Collider other) => Heard.Add("trigger exit " + other.SceneObject.Name);
        protected internal override void OnCollisionEnter(Collision c) => Heard.Add($"hit {c.SceneObject.Name} {c.Contacts.Count}");
        /// <summary>
        /// Throws on purpose, to show that the failure does not reach the sender.
        /// </summary>
        protected internal override void OnCollisionStay(Collision c) => throw new InvalidOperationException("stay failed");
    }

    [Fact]
    public void Contacts_reach_enabled_behaviours_and_a_failure_stays_local()
    {
        var target = new SceneObject("target");
        var on = target.AddComponent<Hearer>();
        var off = target.AddComponent<Hearer>();
        // Both hearers sit on the same object, so being disabled is the only difference between
        // them.
        off.Enabled = false;
        var other = new SceneObject("rock").AddComponent<TestShape>();
        var hit = new Collision(other, [new ContactPoint(Vector3.Zero, Vector3.UnitY, 0)], Vector3.One, Vector3.Zero);
        var errors = new List<LogEntry>();
        EngineLog.Logged += errors.Add;
        try
        {
            target.SendTrigger(ContactPhase.Enter, other);
            target.SendCollision(ContactPhase.Enter, hit);
            target.SendCollision(ContactPhase.Stay, hit);
            target.SendTrigger(ContactPhase.Exit, other);
        }
        finally
        {
            EngineLog.Logged -= errors.Add;
        }
        Assert.Equal(["trigger enter rock", "hit rock 1", "trigger exit rock"], on.Heard);
        Assert.Empty(off.Heard);
        // Only the enabled hearer runs the Stay callback, hence exactly one logged exception.
        Assert.Single(errors, e => e.Exception is InvalidOperationException);
        Assert.True(other.IsActiveAndEnabled);
        other.SceneObject.SetActive(false);
        Assert.False(other.IsActiveAndEnabled);
    }
}
