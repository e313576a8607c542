using Brask.Game.Ui.Binding;

namespace Brask.Game.Tests.Ui.Binding;

/// <summary>The rich-text localized bind has its rich label in place of the plain one, and no font id.</summary>
public sealed class LocalizedRichTextBindShapeTests
{
    [Theory]
    [InlineData(typeof(LocalizedTextBind), "text", true)]
    [InlineData(typeof(LocalizedTextBind), "fontId", true)]
    [InlineData(typeof(LocalizedTextBind), "richText", false)]
    [InlineData(typeof(LocalizedRichTextBind), "richText", true)]
    [InlineData(typeof(LocalizedRichTextBind), "text", false)]
    [InlineData(typeof(LocalizedRichTextBind), "fontId", false)]
    public void Each_localized_bind_has_its_own_label_and_only_the_plain_one_a_font_id(Type bind, string field, bool has)
    {
        Assert.Equal(has, bind.GetField(field) is not null);
        Assert.False(typeof(LocalizedTextBind).IsAssignableFrom(typeof(LocalizedRichTextBind)));
    }
}
