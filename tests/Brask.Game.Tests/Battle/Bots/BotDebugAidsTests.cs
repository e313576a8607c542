/*
 * Covers two debugging aids for bots: the table of targets a bot sees, and the mesh that displays
 * the walkable area. The first tests drive FieldOfView and ShowNavmesh.BuildMesh directly with
 * made-up data. The later ones load a TargetRoom and step it, so that the display is built from
 * the room's baked navigation mesh. The last test switches both aids on and off through the static
 * CheatsMenu state, which it has to put back afterwards because it outlives the room.
 */
using System.Numerics;
using Brask.Game.Battle.Bots;
using Brask.Game.Debug;
using Brask.Game.Debug.CheatMenu;
using Brask.Game.Debug.Tools;
using Platform.Engine;
using Platform.Engine.Navigation;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;

namespace Brask.Game.Tests.Battle.Bots;

/// <summary>The visibility table and the navigation-mesh display.</summary>
[Collection(EngineCollection.Name)]
public sealed class BotDebugAidsTests
{
    /// <summary>
    /// The distance doubles as the x coordinate, so hits of different distance also differ in their
    /// point.
    /// </summary>
    private static RaycastHit Hit(float distance) => new() { Point = new Vector3(distance, 0f, 0f), Distance = distance };

    [Fact]
    public void The_table_keeps_the_latest_sighting_per_target_and_hands_out_the_empty_hit_for_an_unseen_one()
    {
        var fov = new FieldOfView(4);
        fov.AddVisibleTarget(7, Hit(3f));
        // A second sighting of target 7 replaces the first, which is why 5 and not 3 is read back
        // below.
        fov.AddVisibleTarget(7, Hit(5f));
        fov.AddVisibleTarget(9, Hit(1f));
        Assert.True(fov.CanSeeTarget(7, out var seven));
        Assert.Equal(5f, seven.Distance);
        Assert.True(fov.CanSeeTarget(9));
        Assert.False(fov.CanSeeTarget(8, out var none));
        // On a miss the out value is the default hit, so its collider is null and callers must go
        // by the returned bool.
        Assert.Equal(default, none);
        Assert.Null(none.Collider);
        fov.ClearVisibleTargets();
        Assert.False(fov.CanSeeTarget(7));
        Assert.False(fov.CanSeeTarget(9, out _));
    }

    [Theory]
    // areas per triangle → the sub-meshes' triangles, areas in the order they first appear
    [InlineData(new[] { 0 }, new[] { "0" })]
    [InlineData(new[] { 3, 0, 3, 1 }, new[] { "0 2", "1", "3" })]
    [InlineData(new[] { 2, 2, 2 }, new[] { "0 1 2" })]
    public void Triangles_group_by_area_in_first_seen_order_and_rise_a_tenth(int[] areas, string[] expected)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (var t = 0; t < areas.Length; t++)
        {
            // Each triangle gets three vertices of its own, even where corners coincide, so that a
            // vertex index divided by 3 gives back the triangle's number.
            vertices.AddRange([new Vector3(t, 0f, 0f), new Vector3(t, 0f, 1f), new Vector3(t + 1, 0f, 0f)]);
            indices.AddRange([3 * t, 3 * t + 1, 3 * t + 2]);
        }
        var mesh = ShowNavmesh.BuildMesh(new NavMeshTriangulation(vertices.ToArray(), indices.ToArray(), areas));

        Assert.Equal(expected.Length, mesh.SubMeshCount);
        for (var s = 0; s < expected.Length; s++)
        {
            var triangles = mesh.GetTriangles(s);
            // Each triangle is named by its first vertex: triangle t starts at vertex 3t.
            Assert.Equal(expected[s], string.Join(" ", Enumerable.Range(0, triangles.Length / 3).Select(i => triangles[3 * i] / 3)));
        }
        // Vertices keep their order and count and move up by 0.1, which keeps the indices valid
        // without remapping.
        Assert.All(mesh.Vertices.Zip(vertices), p => Assert.Equal(p.Second + new Vector3(0f, 0.1f, 0f), p.First));
    }

    [Fact]
    public void On_start_it_shows_the_rooms_baked_mesh_on_its_own_object()
    {
        using var room = new TargetRoom().Load();
        var holder = new SceneObject("NavmeshDisplay");
        holder.AddComponent<ShowNavmesh>();
        // The component builds its mesh when it starts, so a frame has to run before the filter
        // holds anything.
        room.Step();
        var shown = holder.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.NotNull(holder.GetComponent<MeshRenderer>());
        var baked = NavMesh.CalculateTriangulation();
        Assert.NotEmpty(baked.Indices);
        // Grouping by area reorders triangles but drops none, so the total index count must match
        // the baked one.
        Assert.Equal(baked.Indices.Length, shown.Triangles.Length);
        Assert.Equal(baked.Vertices[0].Y + 0.1f, shown.Vertices[0].Y, 4);
    }

    [Fact]
    public void In_a_development_room_the_cheats_show_and_remove_the_navigation_mesh_and_the_bots_fields_of_view()
    {
        // Both statics are set before the room is created, so that the room comes up with the
        // cheat menu and a fresh set of switches.
        CheatsMenu.Available = true;
        CheatsMenu.BotAids = new BotDebugCheats();
        try
        {
            // The static target and one moving Joe, which senses the player across the open room.
            using var room = new TargetRoom();
            var id = room.Records.Bot.id.id!;
            // The type is changed on the record before Load, since the bots are made from it
            // there.
            room.Records.Bot.prototype!.pveBotType = _Portable._Reference.Gameplay.BotType.Joe;
            // The same id twice gives two bots: the static target, reachable as room.Bot, and the
            // moving one, found further down by not being static.
            room.Load(new List<string> { id, id });
            var aids = CheatsMenu.instance!.GetComponent<BotDebugAids>()!;
            // Collects the text the debug providers write at the moment of the call, so each use
            // reads the current state.
            string Panel()
            {
                var sb = new System.Text.StringBuilder();
                CustomDebugInfo.Providers(sb);
                return sb.ToString();
            }
            room.Step();
            // The dialog lists the aids in a folder of their own.
            CheatsMenu.instance!.Toggle();
            Assert.Equal(["showNavmesh", "fieldOfView"], CheatsMenu.instance.dialog!.menuTree.GetFolder("/Main/BotDebugCheats")!.childs.Select(c => c.label));
            CheatsMenu.instance.Toggle();
            // With both switches off there must be neither a display object nor a bot line in the
            // panel.
            Assert.Null(SceneObject.Find(BotDebugAids.NavmeshObjectName));
            Assert.DoesNotContain("fov bot", Panel());

            CheatsMenu.BotAids.showNavmesh = true;
            CheatsMenu.BotAids.fieldOfView = true;
            var joe = room.Game.GetEntities().Single(e => e.hasBot && !e.isStaticBot);
            // Waits up to 600 frames for the Joe to take a target, and stops as soon as it has
            // one. The extra step after the loop gives the aids a frame to record that sighting.
            for (var i = 0; i < 600 && !joe.hasBotTarget; i++) room.Step();
            room.Step();
            var shown = SceneObject.Find(BotDebugAids.NavmeshObjectName)!;
            Assert.Equal(NavMesh.CalculateTriangulation().Indices.Length, shown.GetComponent<MeshFilter>()!.SharedMesh!.Triangles.Length);
            Assert.NotNull(shown.GetComponent<MeshRenderer>());
            // One table per bot: the static target sees nothing, the Joe sees the player from its head.
            var player = room.Player.character.id;
            Assert.Equal(new[] { room.Bot!.character.id, joe.character.id }.Order(), aids.fieldsOfView.Keys.Order());
            // The panel text is passed as the failure message, so a failed sighting shows what the
            // bots did see.
            Assert.True(aids.fieldsOfView[joe.character.id].CanSeeTarget(player, out var seen), Panel());
            // The hit names a transform, and the character id is resolved from its root object,
            // which proves the ray ended on the player.
            Assert.Equal(player, Brask.Game.Battle.Loop.GameplayMethods.GetCharacterEntityIdFromRootObject(seen.Transform));
            Assert.Contains($"fov bot {room.Bot!.character.id}: sees nothing", Panel());
            Assert.Contains($"fov bot {joe.character.id}: sees {player} at ", Panel());

            CheatsMenu.BotAids.showNavmesh = false;
            CheatsMenu.BotAids.fieldOfView = false;
            room.Step();
            room.Step();
            // The dialog lists the aids in a folder of their own.
            CheatsMenu.instance!.Toggle();
            Assert.Equal(["showNavmesh", "fieldOfView"], CheatsMenu.instance.dialog!.menuTree.GetFolder("/Main/BotDebugCheats")!.childs.Select(c => c.label));
            CheatsMenu.instance.Toggle();
            Assert.Null(SceneObject.Find(BotDebugAids.NavmeshObjectName));
            // Switching the aid off empties the tables as well as the panel, so no old sighting is
            // left to show on the next switch-on.
            Assert.Empty(aids.fieldsOfView);
            Assert.DoesNotContain("fov bot", Panel());
        }
        finally
        {
            // Runs even when an assertion fails; otherwise later tests would start with the menu
            // available and the switches still on.
            CheatsMenu.Available = false;
            CheatsMenu.BotAids = new BotDebugCheats();
        }
    }
}
