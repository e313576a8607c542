using System.Numerics;
using Brask.Game.Battle.Loop;
using Platform.Engine.Devices;
using Xunit.Abstractions;

namespace Brask.Game.Tests.Battle.Control;

[Collection(EngineCollection.Name)]
public sealed class WalkTests(ITestOutputHelper output) : IDisposable
{
    private readonly TargetRoom _room = Configure(new TargetRoom()).Load();

    private static TargetRoom Configure(TargetRoom room)
    {
        var m = room.Records.Main;
        m.speedForward = 6f;
        m.forwardAccel = 30f;
        m.forwardDeccel = -40f;
        m.strafeAccel = 30f;
        m.strafeDeccel = -40f;
        m.stickToGroundForce = 10f;
        m.sprintIntervalStart = 0.4f;
        m.sprintMultiplier = 1.4f;
        m.sprintInputThreshold = 0.9f;
        m.sprintDecelerationDuration = 0.3f;
        m.useSlopeSpeedCorrection = true;
        m.useFallThroughFloorCorrection = true;
        return room;
    }

    public void Dispose() => _room.Dispose();

    [Fact]
    public void W_walks_the_player_forward()
    {
        var start = _room.Player.transform.transform.Position;
        _room.World.World.Input.Manual.Press(Key.W);
        _room.Step(30);
        var end = _room.Player.transform.transform.Position;
        output.WriteLine($"{start} -> {end} v {_room.Player.characterVelocity.localVelocityDir} move {_room.Player.commandInput.move}");
        Assert.True(end.Z - start.Z > 2f, $"{start} -> {end}");
    }
}
