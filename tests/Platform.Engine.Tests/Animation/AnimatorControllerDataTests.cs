/*
 * Checks that an animator controller written as JSON is read into a working controller, and that
 * faulty data is refused with a helpful message. The main test reads one document covering
 * parameters, clips, layers, nested state machines and behaviours, then drives an Animator through
 * it step by step. Each Update continues from the state left by the previous one, so the order and
 * size of the time steps matter. The second test feeds short broken documents to the same reader
 * and looks for the expected part of the error.
 */
using Platform.Engine.Animation;

namespace Platform.Engine.Tests.Animation;

public sealed class AnimatorControllerDataTests : IDisposable
{
    /// <summary>
    /// Created before and disposed after each test case, because xUnit builds a new instance of the
    /// class for each.
    /// </summary>
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Idle is the default state and scales x from 1 to 3 over a second. Fire leads from any state
    /// to Shot, which returns to Idle when its clip ends. LogicState 1 leads from Idle into the
    /// Moves machine and 0 leads out again. Changing a time, threshold or name here changes the
    /// steps expected below.
    /// </summary>
    private const string Hands = """
    {
      "name": "hands",
      "parameters": [
        { "name": "LogicState", "type": "Int" },
        { "name": "Fire", "type": "Trigger" },
        { "name": "Speed", "type": "Float", "default": 1 }
      ],
      "clips": [
        { "name": "idle", "loop": true, "curves": [ { "path": "", "type": "Transform", "property": "localScale.x", "keys": [[0, 1], [1, 3]] } ] },
        { "name": "shot", "length": 0.5, "events": [ { "time": 0.25, "function": "Step" } ] },
        { "name": "walk", "loop": true, "curves": [ { "path": "", "type": "Platform.Engine.Tests.Animation.EventReceiver", "property": "Alpha", "keys": [[0, 0, 0, 1], [1, 1, 1, 0]] } ] }
      ],
      "layers": [
        { "name": "Base Layer", "stateMachine": {
            "defaultState": "Idle",
            "states": [
              { "name": "Shot", "clip": "shot", "tag": "Fire",
                "transitions": [ { "to": "Idle", "hasExitTime": true, "exitTime": 1 } ] },
              { "name": "Idle", "clip": "idle", "speedParameter": "Speed",
                "behaviours": [ { "type": "Platform.Engine.Tests.Animation.StateLog", "fields": { "Label": "idle/" } } ],
                "transitions": [ { "toMachine": "Moves", "duration": 0.1, "conditions": [ { "mode": "Equals", "parameter": "LogicState", "threshold": 1 } ] } ] }
            ],
            "anyState": [ { "to": "Shot", "canTransitionToSelf": false, "conditions": [ { "mode": "If", "parameter": "Fire" } ] } ],
            "stateMachines": [
              { "name": "Moves", "states": [ { "name": "Walk", "blend": { "parameter": "Speed", "children": [ { "clip": "walk", "threshold": 0 }, { "clip": "idle", "threshold": 2 } ] },
                  "transitions": [ { "exit": true, "conditions": [ { "mode": "Equals", "parameter": "LogicState", "threshold": 0 } ] } ] } ] }
            ]
        } },
        { "name": "LeftHand", "weight": 0.5, "mask": ["arm"], "stateMachine": { "states": [ { "name": "Empty" } ] } }
      ]
    }
    """;

    [Fact]
    public void A_controller_read_from_data_plays_like_one_built_in_code()
    {
        var controller = AnimatorControllerData.Read(Hands);
        Assert.Equal(["LogicState", "Fire", "Speed"], controller.Parameters.Select(p => p.Name));
        // Clips are listed as the states use them, not as the file declares them: Shot, Idle, then
        // the two blend children of Walk. That is why idle appears twice.
        Assert.Equal(["shot", "idle", "walk", "idle"], controller.AnimationClips.Select(c => c.Name));
        var obj = new SceneObject("hands");
        // Added to the animated object itself, as it receives the clip event Step and is the
        // target of the walk curve, whose path is empty.
        var receiver = obj.AddComponent<EventReceiver>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;

        // These values come straight from the data: the parameter's default, the second layer's
        // weight and the behaviour's Label field.
        Assert.Equal(1f, animator.GetFloat("Speed"));
        Assert.Equal(0.5f, animator.GetLayerWeight(1));
        Assert.Equal("idle/", animator.GetBehaviour<StateLog>()!.Label);
        animator.Update(0.5f);
        Assert.Equal(NameHash.Of("Idle"), animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        // Speed is 1, so half a second lands midway between the keys at 0 and 1, and the scale is
        // halfway from 1 to 3.
        Approx.Equal(2f, obj.Transform.LocalScale.X);

        animator.SetTrigger("Fire");
        // The transition to Shot has no duration, so an update of zero seconds is enough to switch
        // states.
        animator.Update(0f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsTag("Fire"));
        // Moves Shot to 0.3 seconds, past the event at 0.25, so Step is called once.
        animator.Update(0.3f);
        Assert.Equal(["Step"], receiver.Calls);
        // Reaches 0.6 seconds, beyond the clip's length of 0.5, so the exit time of 1, one full
        // pass of the clip, is met and Idle returns.
        animator.Update(0.3f);
        Assert.Equal(NameHash.Of("Idle"), animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);

        animator.SetInteger("LogicState", 1);
        // Starts the blend towards Moves, which takes 0.1; the following step of 0.2 completes it.
        animator.Update(0f);
        animator.Update(0.2f);
        // The transition names only the machine, so it enters Walk, its one state. The full path
        // joins layer, machine and state with dots.
        Assert.Equal(NameHash.Of("Base Layer.Moves.Walk"), animator.GetCurrentAnimatorStateInfo(0).FullPathHash);
        animator.SetInteger("LogicState", 0);
        // The exit transition leaves Moves, and control returns to Idle, the default state of the
        // outer machine, again without a duration.
        animator.Update(0f);
        Assert.Equal(NameHash.Of("Idle"), animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
    }

    /// <summary>
    /// Pairs a broken document with a fragment of the error it must cause. In the keys case [[1]]
    /// has a time but no value. System.String is a real type but not a behaviour. In the ambiguous
    /// case the target X exists in both M and N, and not beside the state that refers to it, so
    /// neither can be preferred.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "{ \"name\": \"c\", \"layers\": [ { \"name\": \"L\", \"stateMachine\": { \"states\": [ { \"name\": \"A\", \"clip\": \"nope\" } ] } } ] }", "no clip named 'nope'" },
        { "{ \"name\": \"c\", \"layers\": [ { \"name\": \"L\", \"stateMachine\": { \"states\": [ { \"name\": \"A\", \"transitions\": [ { \"to\": \"B\" } ] } ] } } ] }", "no state 'B'" },
        { "{ \"name\": \"c\", \"clips\": [ { \"name\": \"x\", \"curves\": [ { \"path\": \"\", \"type\": \"Transform\", \"property\": \"localPosition.x\", \"keys\": [[1]] } ] } ] }", "key 0 needs" },
        { "{ \"name\": \"c\", \"clips\": [ { \"name\": \"x\", \"curves\": [ { \"path\": \"\", \"type\": \"Nope.Type\", \"property\": \"a\", \"keys\": [] } ] } ] }", "unknown component type 'Nope.Type'" },
        { "{ \"name\": \"c\", \"clips\": [ { \"name\": \"x\", \"curves\": [ { \"path\": \"\", \"type\": \"Transform\", \"property\": \"position.q\", \"keys\": [] } ] } ] }", "not an animatable transform property" },
        { "{ \"name\": \"c\", \"layers\": [ { \"name\": \"L\", \"stateMachine\": { \"states\": [ { \"name\": \"A\", \"behaviours\": [ { \"type\": \"System.String\" } ] } ] } } ] }", "'System.String' is not a state machine behaviour type" },
        { "{ \"name\": \"c\", \"layers\": [ { \"name\": \"L\", \"stateMachine\": { \"states\": [ { \"name\": \"A\", \"transitions\": [ { \"to\": \"X\" } ] } ], \"stateMachines\": [ { \"name\": \"M\", \"states\": [ { \"name\": \"X\" } ] }, { \"name\": \"N\", \"states\": [ { \"name\": \"X\" } ] } ] } } ] }", "ambiguous" },
        { "{ \"name\": ", "not valid" },
        { "{ \"layers\": [] }", "has no name" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faulty_data_is_refused_with_what_and_where(string json, string message)
    {
        // Malformed JSON is reported with the same exception type as wrong content, so callers
        // have one type to catch.
        var e = Assert.Throws<FormatException>(() => AnimatorControllerData.Read(json));
        // Compares a fragment only, leaving the rest of the message, such as the location, free to
        // change.
        Assert.Contains(message, e.Message);
    }
}
