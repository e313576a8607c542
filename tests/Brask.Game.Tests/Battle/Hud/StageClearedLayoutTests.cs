/*
 * Measures the laid-out stage-cleared banner against the preferred widths of its two labels. Each
 * case instantiates the real template, sets both texts, steps the world so that the layout is
 * applied, and then compares the Strip and Content rectangles. The theory's flag says which of two
 * limits should decide the strip's width: the texts or the template size.
 */
using System.Numerics;
using Brask.Game.Battle.Hud.Dialogs;
using Brask.Ivra;
using Platform.Engine;
using Platform.Engine.UI;

namespace Brask.Game.Tests.Battle.Hud;

/// <summary>The stage-cleared banner's strip: where its texts are, as large as they need and never below its own size.</summary>
[Collection(EngineCollection.Name)]
public sealed class StageClearedLayoutTests : IDisposable
{
    private readonly BattleWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("Stage 2", "Cleared", false)]
    [InlineData("Stage 2", "Alle Gegner dieses Raumes wurden besiegt, der Weg zur nächsten Stufe ist frei", true)]
    public void The_strip_wraps_its_texts_and_keeps_its_own_size_for_short_ones(string stage, string cleared, bool grows)
    {
        var template = ResourceManager.LoadAsset<SceneObject>(StageCleared.TemplatePath)!;
        var banner = EngineObject.Instantiate(template).GetComponent<StageCleared>()!;
        banner._stageLabel!.Text = stage;
        banner._clearedLabel!.Text = cleared;
        _world.Step(2);

        // Inactive children are searched too, and Single fails if the name is missing or used
        // twice, so a change to the template's hierarchy shows up here.
        RectTransform Named(string name) => banner.SceneObject.GetComponentsInChildren<RectTransform>(true).Single(r => r.SceneObject.Name == name);
        var strip = Named("Strip");
        var content = Named("Content");
        // The wider label decides, plus 80: preferred widths of 300 and 200 would need 380.
        var needed = MathF.Max(banner._stageLabel.PreferredWidth, banner._clearedLabel.PreferredWidth) + 80f;
        // Centre on centre, whatever the texts' height.
        Assert.Equal(content.Transform.Position, strip.Transform.Position);
        Assert.Equal(content.Rect.Center, strip.Rect.Center);
        if (grows)
        {
            // Guards the test data: the text must really exceed the template width, or the growth
            // check would prove nothing.
            Assert.True(needed > DialogTemplates.ClearedStripSize.X, $"the long text needs only {needed}");
            Assert.Equal(needed, strip.SizeDelta.X, 1);
            Assert.Equal(content.Rect.Width, strip.SizeDelta.X, 1);
        }
        else
        {
            // Here the texts need less than the template width, so the equalities that follow show
            // the lower limit at work.
            Assert.True(needed < DialogTemplates.ClearedStripSize.X, $"the short text needs {needed}");
            Assert.Equal(DialogTemplates.ClearedStripSize.X, strip.SizeDelta.X, 2);
            Assert.Equal(DialogTemplates.ClearedStripSize.Y, strip.SizeDelta.Y, 2);
        }
        Assert.True(strip.SizeDelta.Y > DialogTemplates.ClearedStripSize.Y - 0.01f);
    }
}
