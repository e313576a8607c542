/*
 * Checks the stage on which chest models stand off screen, each filmed by a camera into a texture.
 * Every test makes chests through one ModelUICollection and looks at what it changes: the taken
 * slot indices, the stage lights, and the renderer's camera, layer and texture. The collection is
 * built after the world is current and the chest templates are registered, and disposing a chest
 * is what gives its slot and texture back.
 */
using System.Numerics;
using Brask.Game.Ui.Meta.Chests;
using Brask.Reference;
using Platform.Engine;
using Platform.Engine.Rendering;
using Portable.Reference;

namespace Brask.Game.Tests.Ui.Meta.Chests;

/// <summary>The off-screen model stage: slots, lights, the filmed pictures' sizes, cameras and layers.</summary>
[Collection(EngineCollection.Name)]
public sealed class ModelUICollectionTests : IDisposable
{
    private readonly World _world = new();
    private readonly ModelUICollection _collection;
    private readonly ChestRef _wood = new() { id = new EntityRefId("chest_wood"), uiModel = "chest_model_wood" };

    public ModelUICollectionTests()
    {
        // The collection's constructor is given neither world nor resources, so the current world
        // and its registered templates have to be in place before it runs.
        _world.MakeCurrent();
        ChestModelTemplates.EnsureRegistered(_world.Resources);
        _collection = new ModelUICollection();
    }

    public void Dispose()
    {
        // The collection goes first, while the world that holds its scene objects still exists.
        _collection.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// All is also true for an empty list, which is why the test that uses this first asserts that
    /// the stage has lights.
    /// </summary>
    private bool LightsOn => _collection.lights.All(l => l.SceneObject.ActiveInHierarchy);

    [Fact]
    public void The_stage_loads_with_its_lights_off_and_a_freed_slot_is_taken_again()
    {
        Assert.NotEmpty(_collection.lights);
        Assert.DoesNotContain(_collection.lights, l => l.SceneObject.ActiveInHierarchy);
        var models = Enumerable.Range(0, 3).Select(_ => _collection.CreateChestUIModel(_wood, "")).ToList();
        Assert.Equal(new[] { 0, 1, 2 }, _collection.slots);
        Assert.True(LightsOn);
        // Slot 1 is freed between 0 and 2, so the next model has to take the gap at 1 and not go
        // on to 3.
        models[1].Dispose();
        var again = _collection.CreateChestUIModel(_wood, "");
        Assert.Contains(1, _collection.slots);
        // Slot 1 stands at x = 200, so the reused index also decides where the model is placed.
        Assert.Equal(new Vector3(200, 0, 0), ((ModelRenderer)again.modelRenderer).root.Transform.Position);
        models[0].Dispose();
        models[2].Dispose();
        // The model in slot 1 is still alive here; the lights may go out only with the last one.
        Assert.True(LightsOn);
        again.Dispose();
        Assert.Empty(_collection.slots);
        Assert.DoesNotContain(_collection.lights, l => l.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The rows fit a scale of screen height / 1024 with a floor of 0.8. Height 720 would give 512
    /// × 0.703 = 360, so the floor applies: 512 × 0.8 = 409.6, cut to 409. Height 2048 doubles 512
    /// to 1024, so there is no upper limit at the setting itself.
    /// </summary>
    [Theory]
    [InlineData(720, 512, 409)]
    [InlineData(1024, 512, 512)]
    [InlineData(2048, 512, 1024)]
    public void The_picture_is_sized_from_the_screens_height_but_not_below_four_fifths(int screen, int setting, int size)
    {
        Assert.Equal((size, size), ModelRenderer.TextureSize(screen, setting, setting));
    }

    [Fact]
    public void A_model_is_filmed_by_its_own_camera_into_its_texture_on_its_own_layer()
    {
        _world.Screen.Height = 720;
        using var chest = _collection.CreateChestUIModel(_wood, "");
        var renderer = (ModelRenderer)chest.modelRenderer;
        var texture = renderer.GetGameTexture();
        Assert.Equal((409, 409), (texture.Width, texture.Height));
        var layer = Layers.NameToLayer(ModelUICollection.LayerName);
        Assert.Equal(layer, renderer.renderLayer);
        Assert.Same(texture, renderer.camera.TargetTexture);
        Assert.Equal(new LayerMask(1 << layer), renderer.camera.CullingMask);
        Assert.Equal(25, renderer.camera.FarClipPlane);
        Assert.All(renderer.model.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(layer, r.SceneObject.Layer));
        Assert.Contains(renderer.camera, _world.Rendering.TextureCameras());
        // The camera draws to its texture only; in the screen's draw order the model would also
        // appear behind the interface.
        Assert.DoesNotContain(_world.Rendering.DrawOrder(), c => c.Camera == renderer.camera);
        // The using disposes the chest once more at the end of the test, so a second Dispose has
        // to be harmless.
        chest.Dispose();
        Assert.True(texture.IsReleased);
        Assert.Throws<ObjectDisposedException>(() => chest.StartOpening());
    }

    [Fact]
    public void A_field_of_view_of_zero_is_filmed_at_sixty_and_stays_sixty()
    {
        var settings = new ModelRendererProperties { fovCamera = 0 };
        _world.Resources.Register("chest_settings_zero", new DataAsset("chest_settings_zero", settings));
        using var chest = _collection.CreateChestUIModel(_wood, "chest_settings_zero");
        Assert.Equal(60, ((ModelRenderer)chest.modelRenderer).camera.FieldOfView);
        // The fallback is written back into the registered settings object and not just applied to
        // the camera, so the record holds 60 afterwards.
        Assert.Equal(60, settings.fovCamera);
    }

    // A stage or chest model missing from the resources fails as the instantiation fails; a failed chest model
    // gives its slot back.
    [Fact]
    public void A_missing_stage_or_model_fails_as_the_instantiation_fails_and_takes_no_slot()
    {
        Assert.Throws<ArgumentNullException>(() => new ModelUICollection("no_such_stage"));
        var missing = new ChestRef { id = new EntityRefId("chest_x"), uiModel = "no_such_model" };
        Assert.Throws<ArgumentNullException>(() => _collection.CreateChestUIModel(missing, ""));
        Assert.Empty(_collection.slots);
    }
}
