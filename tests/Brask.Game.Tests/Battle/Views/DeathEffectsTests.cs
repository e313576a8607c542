/*
 * Tests two effects on dying bots: DeathDissolveEffect, which swaps a view's materials for
 * dissolving copies and fades them, and DecapitationEffect, which shrinks and detaches the head
 * and plays gore. The first class builds small views by hand and drives Init, Play and world steps
 * itself; Init prepares an effect and, when called again, puts the view back as it was. The second
 * class switches the effects on in a room's records, loads the room and kills the bot with a
 * damage event. Both collect logged warnings, since a view without a usable head is reported that
 * way and not by an exception.
 */
using System.Numerics;
using Brask.Game.Battle.Loop;
using Brask.Game.Battle.Views;
using Brask.Game.Tests.Battle;
using Gameplay.ECS;
using Platform.Engine;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;
using Portable.Reference.Gameplay;

namespace Brask.Game.Tests.Battle.Views;

/// <summary>The death dissolve and the decapitation of bot views, alone and in a room.</summary>
[Collection(EngineCollection.Name)]
public sealed class DeathEffectsTests : IDisposable
{
    /// <summary>
    /// Delays and durations below are counted in these frames: a delay of 0.5 s is about five
    /// steps.
    /// </summary>
    private const double Dt = 0.1;
    private readonly World _world = new();
    private readonly List<string> _warnings = new();

    public DeathEffectsTests()
    {
        Time.TimeScale = 1f;
        // Only these two paths have something behind them. Init finds its material and gore
        // template by path, so any other path in a test is a missing resource.
        _world.Resources.Register("Materials/Dissolve", () => DeathDissolveEffect.CreateMaterial("Dissolve"));
        _world.Resources.Register("Effects/Gore", () => DecapitationEffect.CreateGoreTemplate("Gore"));
        EngineLog.Logged += OnLog;
    }

    public void Dispose()
    {
        // The log event is static, so a handler left on it would outlive this test and go on
        // collecting messages from later ones.
        EngineLog.Logged -= OnLog;
        _world.Dispose();
    }

    private void OnLog(LogEntry entry)
    {
        if (entry.Level == LogLevel.Warning) _warnings.Add(entry.Message);
    }

    /// <summary>
    /// Parts are children of the view's root, so an effect added to the root has to search below
    /// itself to find their renderers.
    /// </summary>
    private static MeshRenderer Part(SceneObject root, string name, Material material)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(root.Transform, false);
        part.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(Vector3.One);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// The body's material carries a normal texture, an emission colour and its own colour, so a
    /// test can see each reach the copy. The head's material has none of them set and must dissolve
    /// all the same.
    /// </summary>
    private (SceneObject Root, MeshRenderer Body, MeshRenderer Head, Texture2D Bump) Body()
    {
        var root = new SceneObject("View");
        var bump = new Texture2D(2, 2);
        var own = new Material(name: "Skin") { Color = new Color(0.8f, 0.3f, 0.2f) };
        own.SetTexture(DeathDissolveEffect.InitialShaderNormalTextureName, bump);
        own.SetColor(DeathDissolveEffect.InitialShaderEmissionColor, new Color(0.1f, 0.2f, 0.3f));
        return (root, Part(root, "Body", own), Part(root, "Head", new Material(name: "Eyes")), bump);
    }

    /// <summary>
    /// Reads whichever material the renderer shows now, so the value means something only after the
    /// copies have been put on.
    /// </summary>
    private static float Dissolve(Renderer r) => r.SharedMaterial!.GetFloat(DeathDissolveEffect.DissolveShaderDissolveParameterName);

    [Fact]
    public void After_its_delay_the_body_takes_dissolving_copies_of_its_materials_that_fade_over_the_duration()
    {
        var (root, body, head, bump) = Body();
        var dissolve = root.AddComponent<DeathDissolveEffect>();
        dissolve.Init("Materials/Dissolve", 0.5f, 1f);
        var own = body.SharedMaterial;
        dissolve.Play();

        // After 0.3 s the 0.5 s delay is still running and the own material must show; after 0.6 s
        // the copy is on and has been fading for about one frame.
        _world.Step(3, Dt);
        Assert.Same(own, body.SharedMaterial);
        _world.Step(3, Dt);
        var copy = body.SharedMaterial!;
        Assert.Equal(DeathDissolveEffect.DissolveShaderName, copy.ShaderName);
        // The copy reads its texture and emission under the dissolve shader's own property names,
        // so the values must be carried over from the initial shader's names.
        Assert.Same(bump, copy.GetTexture(DeathDissolveEffect.DissolveShaderNormalTextureName));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), copy.GetColor(DeathDissolveEffect.DissolveShaderEmissionColor));
        // The body's look is its colour here: the copy keeps it, or the body changes colour as it starts to dissolve.
        Assert.Equal(new Color(0.8f, 0.3f, 0.2f), copy.Color);
        Assert.Equal(DeathDissolveEffect.DissolveShaderName, head.SharedMaterial!.ShaderName);
        var early = Dissolve(body);
        Assert.InRange(early, 0f, 0.15f);
        // Five more frames bring the fade to roughly 0.5 to 0.6 of its 1 s, and the range leaves
        // room for a frame more or less. Six further frames pass the end, where the value must
        // stop at exactly 1.
        _world.Step(5, Dt);
        Assert.InRange(Dissolve(body), 0.45f, 0.65f);
        _world.Step(6, Dt);
        Assert.Equal(1f, Dissolve(body));
        Assert.Equal(1f, Dissolve(head));
        Assert.False(dissolve.isPlaying);
    }

    [Fact]
    public void A_duration_of_0_dissolves_the_body_at_once_in_the_frame_the_delay_ends()
    {
        var (root, body, _, _) = Body();
        var dissolve = root.AddComponent<DeathDissolveEffect>();
        // With no duration there is nothing to divide the elapsed time by, so the fade must go
        // straight to 1 in its first frame.
        dissolve.Init("Materials/Dissolve", 0f, 0f);
        dissolve.Play();
        _world.Step(1, Dt);
        Assert.Equal(DeathDissolveEffect.DissolveShaderName, body.SharedMaterial!.ShaderName);
        Assert.Equal(1f, Dissolve(body));
    }

    [Fact]
    public void A_view_set_up_twice_keeps_one_set_of_copies_and_shows_its_own_materials_again()
    {
        var (root, body, _, _) = Body();
        var dissolve = root.AddComponent<DeathDissolveEffect>();
        dissolve.Init("Materials/Dissolve", 0f, 0f);
        var own = body.SharedMaterial;
        // The copies already exist after Init, before anything plays. They are noted here to show
        // that the second Init reuses them.
        var copies = dissolve.renderersData!.Select(d => d.DissolveMaterials[0]).ToArray();
        dissolve.Play();
        _world.Step(1, Dt);
        Assert.NotSame(own, body.SharedMaterial);

        // Nothing is registered under this path, yet the call succeeds, because a view that is
        // already set up keeps its copies. It also puts the own materials back on.
        dissolve.Init("Materials/Other", 1f, 1f);
        Assert.Same(own, body.SharedMaterial);
        Assert.Equal(copies, dissolve.renderersData!.Select(d => d.DissolveMaterials[0]));
        // Set up again, the running dissolve is over: the body stays whole.
        _world.Step(3, Dt);
        Assert.Same(own, body.SharedMaterial);
    }

    /// <summary>
    /// Builds a torso and a head joined by a CharacterJoint. Both flags default to a complete
    /// ragdoll; without the joint the returned Joint is null despite its type, so such callers must
    /// not use it.
    /// </summary>
    private (SceneObject Root, Transform Head, Rigidbody HeadBody, CharacterJoint Joint, Rigidbody Body) Ragdoll(bool joint = true, bool headPart = true)
    {
        var root = new SceneObject("Bot");
        var torso = new SceneObject("Torso");
        torso.Transform.SetParent(root.Transform, false);
        torso.AddComponent<SphereCollider>().Radius = 0.4f;
        var body = torso.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var head = new SceneObject("Head");
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        // A scale other than 1 lets the tests tell a restored head from one merely reset to 1.
        head.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        head.AddComponent<SphereCollider>().Radius = 0.2f;
        var headBody = head.AddComponent<Rigidbody>();
        headBody.IsKinematic = true;
        var j = joint ? head.AddComponent<CharacterJoint>() : null;
        if (j is not null) j.ConnectedBody = body;
        if (headPart) head.AddComponent<CharacterBodyPartInfo>().characterBodyPartType = CharacterBodyPartType.Head;
        return (root, head.Transform, headBody, j!, body);
    }

    [Fact]
    public void Play_takes_the_head_off_and_a_second_set_up_gives_it_back()
    {
        var (root, head, headBody, joint, body) = Ragdoll();
        var decapitation = root.AddComponent<DecapitationEffect>();
        decapitation.Init("Effects/Gore");
        Assert.Same(head, decapitation.effect!.Transform.Parent);
        Assert.Equal(DecapitationEffect.EffectRotationFix, decapitation.effect.Transform.LocalEulerAngles);
        Assert.False(decapitation.effect.isPlaying);
        // The head is set free as in a live ragdoll, so the kinematic state asserted after Play is
        // Play's own doing.
        headBody.IsKinematic = false;

        decapitation.Play();
        // Shrinking hides the head; the disabled collider, the switched-off collisions and the cut
        // joint keep the tiny remainder from pushing or pulling the body.
        Assert.Equal(Vector3.One * DecapitationEffect.DecapitationScale, head.LocalScale);
        Assert.False(head.GetComponent<Collider>()!.Enabled);
        Assert.True(headBody.IsKinematic);
        Assert.False(headBody.DetectCollisions);
        Assert.Null(joint.ConnectedBody);
        Assert.True(decapitation.effect.isPlaying);

        // A view can be used again, so Init must undo each change Play made and stop the gore.
        // Finding a single particle system under the head shows that no second effect was added.
        decapitation.Init("Effects/Gore");
        Assert.Equal(new Vector3(1.2f, 1.2f, 1.2f), head.LocalScale);
        Assert.True(head.GetComponent<Collider>()!.Enabled);
        Assert.True(headBody.DetectCollisions);
        Assert.Same(body, joint.ConnectedBody);
        Assert.False(decapitation.effect.isPlaying);
        Assert.Single(head.GetComponentsInChildren<ParticleSystem>());
        Assert.Empty(_warnings);
    }

    [Theory]
    [InlineData(false, true, "DecapitationEffect: Cannot find Head body type, deleting self")]
    [InlineData(true, false, "DecapitationEffect: Cannot find required components, deleting self")]
    public void A_view_without_a_usable_head_loses_its_decapitation_and_its_Play_does_nothing(bool headPart, bool joint, string warning)
    {
        // Ragdoll takes the joint flag first and the head flag second, the reverse of this
        // method's parameters. Passing them in the wrong order would swap the two expected
        // warnings.
        var (root, head, _, _, _) = Ragdoll(joint, headPart);
        var decapitation = root.AddComponent<DecapitationEffect>();
        decapitation.Init("Effects/Gore");
        Assert.Equal([warning], _warnings);
        Assert.True(decapitation.removed);
        // Init only marks the component as removed here. Play is called before the frame is
        // stepped and again on the kept reference once the component is gone from the root, and
        // neither call may touch the head.
        decapitation.Play();
        _world.Step(1, Dt);
        Assert.Null(root.GetComponent<DecapitationEffect>());
        Assert.Equal(new Vector3(1.2f, 1.2f, 1.2f), head.LocalScale);
        decapitation.Play();
    }

    // The routine belongs to the component: a new set-up leaves a pending dissolve running, deactivation ends it.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_pending_dissolve_ends_only_with_the_views_deactivation(bool deactivate, bool dissolves)
    {
        var (root, body, _, _) = Body();
        var dissolve = root.AddComponent<DeathDissolveEffect>();
        dissolve.Init("Materials/Dissolve", 0.3f, 0f);
        var own = body.SharedMaterial;
        dissolve.Play();
        // One frame of 0.1 s leaves the 0.3 s delay pending when the view is set up again or
        // switched off.
        _world.Step(1, Dt);
        if (deactivate) { root.SetActive(false); root.SetActive(true); }
        // Init shows the own materials, so a copy seen five frames later can come only from the
        // routine started before it.
        dissolve.Init("Materials/Dissolve", 0.3f, 0f);
        _world.Step(5, Dt);
        Assert.Equal(dissolves, !ReferenceEquals(own, body.SharedMaterial));
    }

    // A path with nothing behind it, or a body part without its material, is a content error: setting the view up
    // fails with the engine's own error.
    [Fact]
    public void A_dissolve_material_body_material_or_gore_template_that_is_not_there_fails_the_set_up()
    {
        var (root, _, _, _) = Body();
        Assert.Throws<NullReferenceException>(() => root.AddComponent<DeathDissolveEffect>().Init("Materials/Nothing", 0f, 1f));
        var (bare, body, _, _) = Body();
        body.SharedMaterial = null;
        Assert.Throws<NullReferenceException>(() => bare.AddComponent<DeathDissolveEffect>().Init("Materials/Dissolve", 0f, 1f));
        var ragdoll = Ragdoll();
        Assert.Throws<ArgumentNullException>(() => ragdoll.Root.AddComponent<DecapitationEffect>().Init("Effects/Nothing"));
        // These content errors are thrown and not logged, unlike an unusable head, which gives a
        // warning and lets the set-up go on.
        Assert.Empty(_warnings);
    }
}

/// <summary>Bots of a room with the battle configuration's death effects switched on.</summary>
[Collection(EngineCollection.Name)]
public sealed class DeathEffectsRoomTests : IDisposable
{
    private readonly TargetRoom _room = new();
    private readonly List<string> _warnings = new();

    public DeathEffectsRoomTests()
    {
        // The records are changed in the constructor because they must be in place before a test
        // calls Load, which creates the bot from them.
        var main = _room.Records.Main;
        main.useDeathDissolve = true;
        main.deathDissolveMaterialPath = "Materials/DeathDissolve";
        main.deathDissolveDelay = 0.2f;
        main.deathDissolveDuration = 0.5f;
        main.useDecapitation = true;
        var effect = new DecapitationEffectRef { id = new Brask.Reference.EntityRefId("decapitation"), commonEffectPrefabPath = "Effects/Decapitation/Common" };
        _room.Records.Records.Add(effect);
        // The properties carry the pveBotType of the room's own bot prototype, which ties the
        // decapitation effect to that bot.
        _room.Records.Records.Add(new Portable.Reference.Gameplay.BotTypePropertiesRef
        {
            id = new Brask.Reference.EntityRefId("joe_properties"), botType = _room.Records.Bot.prototype!.pveBotType, decapitationEffect = effect,
        });
        EngineLog.Logged += OnLog;
    }

    public void Dispose()
    {
        // Unsubscribing first keeps warnings raised while the room shuts down out of the list.
        EngineLog.Logged -= OnLog;
        _room.Dispose();
    }

    private void OnLog(LogEntry entry)
    {
        if (entry.Level == LogLevel.Warning) _warnings.Add(entry.Message);
    }

    /// <summary>
    /// Queues a damage event from the player to the bot. Nothing happens until the room is stepped;
    /// the amount is large enough to kill in one blow, and the type decides whether it counts as a
    /// head hit.
    /// </summary>
    private void Kill(GameEntity bot, Brask.Game.Battle.Views.HitEffectType type)
    {
        var e = _room.Room.Contexts.events.CreateEntity();
        e.AddDamageEvent(_room.Player.character.id, bot.character.id, 10000f, Vector3.UnitZ, null, type, false, bot.transform.transform.Position + Vector3.UnitY,
            Vector3.Zero, Brask.Reference.Battle.DamageSourceType.Weapon, null, null, null);
    }

    [Fact]
    public void A_bot_killed_by_a_head_hit_loses_its_head_and_dissolves()
    {
        _room.Load();
        var bot = _room.Bot!;
        Assert.True(bot.hasDeathDissolveEffect && bot.hasDecapitationEffect);
        var view = bot.characterView.view.rootObject;
        // Head and renderer are looked up before the kill, so the assertions still hold them
        // whatever the death does to the view.
        var head = view.GetComponent<DecapitationEffect>()!.headTransform!;
        var renderer = view.GetComponentInChildren<MeshRenderer>()!;
        Kill(bot, Brask.Game.Battle.Views.HitEffectType.Head);
        _room.Step(2);
        Assert.Equal(Vector3.One * DecapitationEffect.DecapitationScale, head.LocalScale);
        Assert.True(head.GetComponentInChildren<ParticleSystem>()!.isPlaying);
        // The extra steps carry the room past the configured 0.2 s delay, when the dissolving
        // material replaces the bot's own.
        _room.Step(30);
        Assert.Equal(DeathDissolveEffect.DissolveShaderName, renderer.SharedMaterial!.ShaderName);
        // The room may log other warnings, so only those that name one of the two effects count as
        // failures.
        Assert.DoesNotContain(_warnings, w => w.Contains("Decapitation") || w.Contains("Dissolve"));
    }

    [Fact]
    public void A_view_without_a_jointed_head_is_still_set_up_and_its_head_kill_leaves_the_head_on()
    {
        // The brute's view has a head part without a ragdoll body (the sniper walks with the ground bots' jointed ragdoll).
        _room.Records.Bot.prefabs = new List<string> { "Bots/Views/Brute" };
        _room.Load();
        var bot = _room.Bot!;
        Assert.Contains("DecapitationEffect: Cannot find required components, deleting self", _warnings);
        // The component has deleted itself, but the bot's entity still says that it has a
        // decapitation effect, so the kill below runs into a removed component and must get past
        // it.
        Assert.True(bot.hasCharacterView && bot.hasDeathDissolveEffect && bot.hasDecapitationEffect);
        // The head is reached through the view here, as there is no DecapitationEffect left to
        // give its headTransform.
        var head = ((Brask.Game.Battle.Views.ThirdPerson.ThirdPersonView)bot.characterView.view).chainLightningNode!;
        var scale = head.LocalScale;
        Kill(bot, Brask.Game.Battle.Views.HitEffectType.Head);
        _room.Step(3);
        // Confirms that the bot did die, whether its death is still playing or it is already
        // marked for deletion. Without this an unchanged head scale would prove nothing.
        Assert.True(bot.hasPlayDeathProgress || bot.isToDelete);
        Assert.Equal(scale, head.LocalScale);
    }
}
