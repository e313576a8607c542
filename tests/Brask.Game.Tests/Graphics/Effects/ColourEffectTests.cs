/*
 * Tests the effects that recolour UI graphics: HSV on a raw image, UISaturateGroup on texts and
 * images, the control that drives such a group, and the glare. The helpers build the objects, a
 * test then changes a property and steps the world, and the result is read from the working copy
 * of the material or from the text's colour. The glare is advanced by calling Step directly. The
 * last theory leaves out one part at a time and checks where the failure appears.
 */
using System.Numerics;
using Brask.Game.Graphics.Effects;
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Graphics.Effects;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. That matters here because scene objects
/// are created without naming a world, and the log event is static.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ColourEffectTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and disposes it afterwards, so every test gets
    /// its own world, in place before its body creates any object.
    /// </summary>
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Sets only the contrast; hue, saturation and value keep their defaults, which the identity
    /// test relies on. Nothing is read from WorkMaterial until the caller has stepped the world
    /// once.
    /// </summary>
    private static HSV Hsv(float contrast = 0)
    {
        var image = UiObjects.Create("Raw", (Transform?)null).SceneObject.AddComponent<RawImage>();
        image.Texture = new Texture2D(2, 2);
        var hsv = image.SceneObject.AddComponent<HSV>();
        hsv.sprite = image;
        hsv.material = new Material("UI/HSV");
        hsv.Contrast = contrast;
        return hsv;
    }

    [Fact]
    public void Hue_0_saturation_1_value_1_is_the_identity_matrix_on_a_copy_of_the_material()
    {
        var hsv = Hsv();
        _world.Step(1 / 60.0);
        var (r1, r2, r3) = hsv.Rows;
        var rows = new[] { r1, r2, r3 };
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 4; j++)
                // The matrix's 0.300 and 0.588 leave -0.001 in the third row: identity to three decimals.
                Assert.Equal(i == j ? 1f : 0f, rows[i][j], 0.0015f);
        // The effect writes to its own copy and hands that to the image, so the assigned material
        // can be used elsewhere without picking up these values.
        var work = hsv.WorkMaterial!;
        Assert.NotSame(hsv.material, work);
        Assert.Same(work, hsv.sprite!.Material);
        Assert.Same(hsv.sprite.Texture, work.MainTexture);
        Assert.Equal(r1, work.GetVector("_Row1"));
        Assert.Equal(1f, work.GetFloat("_Factor"));
    }

    [Theory]
    [InlineData(-100f, 0.0001f)]
    [InlineData(900f, 100f)]
    [InlineData(0f, 1f)]
    [InlineData(100f, 4f)]
    public void Contrast_is_squared_around_100_percent_and_clamped(float contrast, float expected)
    {
        var hsv = Hsv(contrast);
        _world.Step(1 / 60.0);
        // The percentage is added to 1 and squared: 0 gives 1, 100 gives 2 squared, which is 4,
        // and 900 gives 10 squared, which is 100. At -100 the sum is 0, and the clamp keeps the
        // result at 0.0001.
        Assert.Equal(expected, hsv.WorkMaterial!.GetFloat("_Contrast"), 6);
    }

    [Fact]
    public void Hsv_waits_for_a_texture_and_applies_only_on_a_change()
    {
        var image = UiObjects.Create("Raw", (Transform?)null).SceneObject.AddComponent<RawImage>();
        var hsv = image.SceneObject.AddComponent<HSV>();
        hsv.sprite = image;
        hsv.material = new Material("UI/HSV");
        _world.Step(1 / 60.0);
        Assert.Null(hsv.WorkMaterial);
        image.Texture = new Texture2D(2, 2);
        _world.Step(1 / 60.0);
        // In Hsv() the texture is there before the first step, and that step applies the effect.
        // Here the first step passed without one, and a texture arriving later does not count as a
        // change; only the new hue does.
        Assert.Null(hsv.WorkMaterial);
        hsv.Hue = 90;
        _world.Step(1 / 60.0);
        Assert.NotNull(hsv.WorkMaterial);
    }

    private (UISaturateGroup Group, Label Text, Image Image) Group(Color textColor)
    {
        var text = UiObjects.Create("Text", (Transform?)null).SceneObject.AddComponent<Label>();
        text.Color = textColor;
        var image = UiObjects.Create("Image", (Transform?)null).SceneObject.AddComponent<Image>();
        var obj = new SceneObject("Group");
        // Kept inactive until graphics and material are assigned, because the group reads them
        // when it is enabled and a missing one fails there.
        obj.SetActive(false);
        var group = obj.AddComponent<UISaturateGroup>();
        group.graphics = [text, image];
        group.material = new Material("UI/Saturate");
        obj.SetActive(true);
        return (group, text, image);
    }

    [Fact]
    public void Saturation_applies_only_past_a_change_of_a_hundredth()
    {
        var (group, _, image) = Group(new Color(1, 0, 0, 0.5f));
        _world.Step(1 / 60.0);
        var work = group.WorkMaterial!;
        Assert.Same(work, image.Material);
        Assert.True(work.IsKeywordEnabled("_UI_SATURATION_CONTROL"));
        Assert.Equal(1f, work.GetFloat("_Saturation"));
        // 0.995 is only 0.005 away from the applied 1, so the material keeps 1; 0.98 is 0.02 away
        // and goes through.
        group.Saturate = 0.995f;
        _world.Step(1 / 60.0);
        Assert.Equal(1f, work.GetFloat("_Saturation"));
        group.Saturate = 0.98f;
        _world.Step(1 / 60.0);
        Assert.Equal(0.98f, work.GetFloat("_Saturation"));
    }

    [Fact]
    public void Texts_blend_to_grey_with_the_clamped_value_while_the_material_takes_it_unclamped()
    {
        var (group, text, _) = Group(new Color(1, 0, 0, 0.5f));
        group.Saturate = 0;
        _world.Step(1 / 60.0);
        // Pure red has a grey of 0.3, so at saturation 0 all three channels meet there while alpha
        // stays as it was.
        Assert.Equal(0.3f, text.Color.R, 5);
        Assert.Equal(0.3f, text.Color.G, 5);
        Assert.Equal(0.3f, text.Color.B, 5);
        Assert.Equal(0.5f, text.Color.A);
        // A text is tinted through its colour and gets no material, unlike the image in the same
        // group.
        Assert.Null(text.Material);

        group.Saturate = 1.5f;
        _world.Step(1 / 60.0);
        Assert.Equal(1.5f, group.WorkMaterial!.GetFloat("_Saturation"));
        // The blend starts from the text's original colour, not from the grey now showing, or red
        // could not return to 1. Unclamped, 1.5 would give 1.35 for red and -0.15 for green.
        Assert.Equal(1f, text.Color.R, 5);
        Assert.Equal(0f, text.Color.G, 5);
        Assert.Equal(0.5f, text.Color.A);
    }

    [Fact]
    public void The_control_sets_its_group_when_enabled_and_disabled_and_the_glare_sweeps_with_speed()
    {
        var (group, _, _) = Group(Color.White);
        var control = new SceneObject("Control").AddComponent<UISaturateGroupControl>();
        control.targetSaturateGroup = group;
        control.onEnableSaturateValue = 0.7f;
        control.Enabled = false;
        // The control writes to the group at the moment it is switched, so no world step is needed
        // before reading the value.
        Assert.Equal(0f, group.Saturate);
        control.Enabled = true;
        Assert.Equal(0.7f, group.Saturate);

        var template = new Material("UI/Glare");
        template.SetVector(UIGlareEffect.GlareParams, new Vector4(1, 2, 3, 4));
        var obj = new SceneObject("Glare");
        obj.SetActive(false);
        var image = UiObjects.EnsureRect(obj).SceneObject.AddComponent<Image>();
        var glare = obj.AddComponent<UIGlareEffect>();
        glare.materialGlare = template;
        glare.speed = 2;
        obj.SetActive(true);
        // Enabling replaces the materialGlare property itself with a copy, so the test keeps its
        // own reference to the template.
        Assert.NotSame(template, glare.materialGlare);
        Assert.Same(glare.materialGlare, image.Material);
        glare.Step(0.5f);
        glare.Step(0.25f);
        // Only the third component moves, by speed times elapsed time: 3 + 2 * (0.5 + 0.25) = 4.5.
        Assert.Equal(new Vector4(1, 2, 4.5f, 4), glare.materialGlare!.GetVector(UIGlareEffect.GlareParams));
        Assert.Equal(new Vector4(1, 2, 3, 4), template.GetVector(UIGlareEffect.GlareParams));
    }

    /// <summary>
    /// The strings select the setup in the switch below. "colour without image" has no arm of its
    /// own and lands in the default, which adds an HSV, and so would any new name.
    /// </summary>
    public static TheoryData<string> MissingParts => new() { "group without material", "group with an empty member", "control without group", "glare without material", "colour without image" };

    // Each effect reads the parts it is given as they are: one that is missing fails where it is read.
    [Theory]
    [MemberData(nameof(MissingParts))]
    public void An_effect_missing_a_part_it_reads_fails_where_it_reads_it(string missing)
    {
        var log = new List<LogEntry>();
        // An exception thrown while an effect is being enabled is logged with the effect as its
        // context instead of reaching the caller, so the test collects log entries. The event
        // outlives the test, hence the removal in the finally block.
        EngineLog.Logged += log.Add;
        try
        {
            var obj = new SceneObject("Effect");
            obj.SetActive(false);
            Behaviour effect = missing switch
            {
                "group without material" => obj.AddComponent<UISaturateGroup>(),
                "group with an empty member" => obj.AddComponent<UISaturateGroup>(),
                "control without group" => obj.AddComponent<UISaturateGroupControl>(),
                "glare without material" => obj.AddComponent<UIGlareEffect>(),
                _ => obj.AddComponent<HSV>(),
            };
            if (missing == "group with an empty member")
                ((UISaturateGroup)effect).graphics = [null!];
            // The group with the empty member does get a material, so the null graphic is the only
            // thing left to fail on.
            if (effect is UISaturateGroup group && missing != "group without material") group.material = new Material("UI/Saturate");
            obj.SetActive(true);
            if (effect is HSV hsv)
            {
                // Reading color fails in the caller's own call, so here the exception arrives
                // directly and no log entry is needed.
                Assert.Throws<NullReferenceException>(() => hsv.color);
                return;
            }
            // Matching the context as well keeps an exception logged for another object from
            // passing the test.
            Assert.Contains(log, e => e.Exception is NullReferenceException && ReferenceEquals(e.Context, effect));
        }
        finally
        {
            EngineLog.Logged -= log.Add;
        }
    }
}
