/*
 * Checks the layer names and the layer collision table that PhysicsLayers.Register sets up for a
 * world. Register comes first in the tests, which then look up layers by name and read the table
 * through the fixture's Scene. The table belongs to one world, so a second world that was not
 * registered must not show its entries.
 */
using Platform.Engine.Physics;

namespace Platform.Engine.Tests.Physics;

public sealed class PhysicsLayersTests : PhysicsFixture
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("Player", 9)]
    [InlineData("PlayerIntangible", 10)]
    [InlineData("ProjectileCollider", 13)]
    [InlineData("MoveCollider", 16)]
    [InlineData("ShootCollider", 17)]
    [InlineData("MoveShootCollider", 18)]
    [InlineData("BodyParts", 19)]
    [InlineData("AimHelper", 20)]
    [InlineData("RenderToTexture", 23)]
    [InlineData("NoSuchLayer", -1)]
    public void The_battle_layers_are_named(string name, int layer)
    {
        PhysicsLayers.Register(World);
        Assert.Equal(layer, Layers.NameToLayer(name));
        // The mask has the bit of the layer's number set: layer 9 gives 512. An unknown name must
        // give 0, and it needs its own case because C# would turn a shift by -1 into a shift by
        // 31.
        Assert.Equal(layer < 0 ? 0 : 1 << layer, LayerMask.GetMask(name).Value);
    }

    [Theory]
    [InlineData("PlayerIntangible", "Player", false)]
    [InlineData("Player", "Player", true)]
    [InlineData("Player", "MoveCollider", true)]
    [InlineData("Player", "MoveShootCollider", true)]
    [InlineData("Player", "ShootCollider", false)]
    [InlineData("Player", "BodyParts", false)]
    [InlineData("PlayerIntangible", "MoveShootCollider", true)]
    [InlineData("Projectile", "BodyParts", true)]
    [InlineData("Projectile", "Player", false)]
    [InlineData("Projectile", "MoveShootCollider", true)]
    [InlineData("Default", "Default", true)]
    public void The_collision_table_lets_characters_through_what_only_stops_shots(string a, string b, bool collide)
    {
        PhysicsLayers.Register(World);
        // The data says whether the layers collide, while the table says whether they ignore each
        // other, hence the negation. Both orders are read because the table must be symmetric.
        Assert.Equal(!collide, Scene.GetIgnoreLayerCollision(Layers.NameToLayer(a), Layers.NameToLayer(b)));
        Assert.Equal(!collide, Scene.GetIgnoreLayerCollision(Layers.NameToLayer(b), Layers.NameToLayer(a)));
    }

    [Fact]
    public void Another_world_keeps_its_own_table()
    {
        PhysicsLayers.Register(World);
        using var other = new World(makeCurrent: false);
        // Layers 9 and 10 are Player and PlayerIntangible, which Register makes ignore each other.
        // The second world still lets them collide.
        Assert.False(PhysicsScene.Of(other).GetIgnoreLayerCollision(9, 10));
        Assert.True(Scene.GetIgnoreLayerCollision(9, 10));
        // Layers run from 0 to 31, one per bit of a mask, so 32 is the first number to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Scene.IgnoreLayerCollision(32, 0));
    }
}
