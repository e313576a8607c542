/*
 * Checks how three property names on the bind component decide what moves a UI rectangle: one for
 * the horizontal anchors, one for the vertical anchors and one for the anchored position. Bind
 * builds the component and its rectangle, and Bound goes on to reflect the model type and bind a
 * model instance, in that order. Plain properties are read again on world steps, so tests call
 * Step after changing them, while streams write when they emit. The binding lives in Container,
 * and clearing it cuts off both paths.
 */
using System.Numerics;
using Brask.Game.Ui.Binding;
using Platform.Engine;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Tests.Ui.Binding;

/// <summary>A designer's bind of a UI rectangle's anchors and anchored position to view-model properties.</summary>
[Collection(EngineCollection.Name)]
public sealed class RectTransformPositionBindTests : BindingRig
{
    /// <summary>
    /// Holds plain values and streams that the bind accepts, along with members it must refuse: a
    /// string, a null value and a private property.
    /// </summary>
    public sealed class Model
    {
        public float anchorFloat { get; set; } = 0.3f;
        public Vector2 anchorVector { get; set; } = new(0.1f, 0.9f);
        public Subject<float> floats { get; } = new();
        public Subject<Vector2> vectors { get; } = new();
        public string text => "left";
        /// <summary>
        /// Has no runtime type because its value is null, which is why the expected message has a
        /// gap where the type name would stand.
        /// </summary>
        public string? none => null;
        private int hidden => 0;
    }

    /// <summary>
    /// The four anchor numbers all differ, so a mix-up of axes or of minimum and maximum changes a
    /// result.
    /// </summary>
    private static readonly Vector2 StartMin = new(0.2f, 0.4f);
    private static readonly Vector2 StartMax = new(0.6f, 0.8f);
    private static readonly Vector2 StartPosition = new(12f, -7f);

    /// <summary>
    /// Stops before reflecting and binding, so a test can still alter the component or expect the
    /// bind to fail. The pivot name drives AnchoredPosition.
    /// </summary>
    private (RectTransformPositionBind Bind, RectTransform Target) Bind(string x, string y, string pivot)
    {
        var target = UiObjects.Create("Marker", (Transform?)null);
        target.AnchorMin = StartMin;
        target.AnchorMax = StartMax;
        target.AnchoredPosition = StartPosition;
        var bind = new SceneObject("Bind").AddComponent<RectTransformPositionBind>();
        bind.Target = target;
        bind.AnchorXPropertyName = x;
        bind.AnchorYPropertyName = y;
        bind.PivotPropertyName = pivot;
        return (bind, target);
    }

    private void Step(int frames = 1) => World.Step(frames, 1f / 60);

    /// <summary>
    /// The property names are looked up on the type before an instance is bound, so the two calls
    /// must stay in this order.
    /// </summary>
    private (RectTransform Target, Model Model) Bound(string x, string y, string pivot)
    {
        var (bind, target) = Bind(x, y, pivot);
        var model = new Model();
        bind.ReflectViewModelType(typeof(Model));
        bind.ReflectiveBind(model, Binder, Container);
        return (target, model);
    }

    [Fact]
    public void Without_names_the_anchors_stay_as_they_are_and_the_position_is_never_touched()
    {
        // A blank name counts as no name, the same as an empty one.
        var (target, _) = Bound("", " ", "");
        Step(2);
        Assert.Equal(StartMin, target.AnchorMin);
        Assert.Equal(StartMax, target.AnchorMax);
        // Moved by someone else: the bind follows the rectangle and does not put it back.
        target.AnchorMin = new Vector2(0f, StartMin.Y);
        target.AnchoredPosition = new Vector2(3f, 4f);
        Step(2);
        Assert.Equal(new Vector2(0f, StartMin.Y), target.AnchorMin);
        Assert.Equal(StartMax, target.AnchorMax);
        Assert.Equal(new Vector2(3f, 4f), target.AnchoredPosition);
    }

    [Fact]
    public void A_float_value_sets_both_anchors_of_its_axis_and_is_read_again_every_frame()
    {
        var (target, model) = Bound(nameof(Model.anchorFloat), "", "");
        Step();
        // One float goes to both ends of its axis. 0.3 gives a minimum of (0.3, 0.4) and a maximum
        // of (0.3, 0.8), with the vertical parts unchanged.
        Assert.Equal(new Vector2(0.3f, StartMin.Y), target.AnchorMin);
        Assert.Equal(new Vector2(0.3f, StartMax.Y), target.AnchorMax);
        // A plain property gives no change signal, so the new value shows after the next step.
        model.anchorFloat = 0.7f;
        Step();
        Assert.Equal(new Vector2(0.7f, StartMin.Y), target.AnchorMin);
        Assert.Equal(new Vector2(0.7f, StartMax.Y), target.AnchorMax);
    }

    [Fact]
    public void A_vector_value_gives_the_vertical_pair_and_streams_drive_the_horizontal_pair_and_the_position()
    {
        // For the vertical axis the vector is a pair of minimum and maximum, so (0.1, 0.9) sets
        // AnchorMin.Y to 0.1 and AnchorMax.Y to 0.9.
        var (target, model) = Bound(nameof(Model.floats), nameof(Model.anchorVector), nameof(Model.vectors));
        Step();
        // The horizontal stream has given nothing yet: the anchors wait for both axes.
        Assert.Equal(StartMin, target.AnchorMin);
        // No step follows: the first stream value completes both axes and is written at once.
        model.floats.OnNext(0.5f);
        Assert.Equal(new Vector2(0.5f, 0.1f), target.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0.9f), target.AnchorMax);
        model.anchorVector = new Vector2(0f, 1f);
        // The step combines the last stream value, 0.5, with the freshly read pair (0, 1).
        Step();
        Assert.Equal(new Vector2(0.5f, 0f), target.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 1f), target.AnchorMax);
        Assert.Equal(StartPosition, target.AnchoredPosition);
        model.vectors.OnNext(new Vector2(40f, -20f));
        Assert.Equal(new Vector2(40f, -20f), target.AnchoredPosition);

        // Unbound: neither values nor frames reach the rectangle.
        Container.Clear();
        model.floats.OnNext(0.9f);
        model.vectors.OnNext(Vector2.One);
        model.anchorVector = new Vector2(0.25f, 0.75f);
        Step();
        Assert.Equal(new Vector2(0.5f, 0f), target.AnchorMin);
        Assert.Equal(new Vector2(40f, -20f), target.AnchoredPosition);
    }

    [Theory]
    [InlineData(nameof(Model.text), "", "", "Problem binding pivot position. Property name text was specified, but return type System.String was not suitable")]
    [InlineData("", "", nameof(Model.text), "Problem binding pivot position. Property name text was specified, but return type System.String was not suitable")]
    [InlineData("", nameof(Model.none), "", "Problem binding pivot position. Property name none was specified, but return type  was not suitable")]
    [InlineData("", "missing", "", "could not find property missing on view model")]
    [InlineData("hidden", "", "", "could not find property hidden on view model")]
    public void A_property_of_another_type_or_none_fails_the_bind_naming_it(string x, string y, string pivot, string message)
    {
        var (bind, _) = Bind(x, y, pivot);
        // Both calls stand inside the assertion because a bad name can be found from the type,
        // while a null value is seen once there is an instance.
        var error = Assert.Throws<BindingException>(() =>
        {
            bind.ReflectViewModelType(typeof(Model));
            bind.ReflectiveBind(new Model(), Binder, Container);
        });
        Assert.Contains(message, error.Message);
    }

    [Theory]
    [InlineData(nameof(Model.vectors), nameof(Model.vectors), null)]
    [InlineData("", nameof(Model.vectors), typeof(NullReferenceException))]
    public void A_missing_target_is_not_checked_and_fails_only_where_it_is_read(string x, string y, Type? failure)
    {
        var (bind, _) = Bind(x, y, "");
        // With streams on both axes nothing has been emitted, so binding does not touch the
        // rectangle. Without a horizontal name the bind reads the rectangle's own anchors, and the
        // null target fails there.
        bind.Target = null;
        bind.ReflectViewModelType(typeof(Model));
        var e = Record.Exception(() => bind.ReflectiveBind(new Model(), Binder, Container));
        // A bind that succeeds gives a null type here, which matches the null in the first row.
        Assert.Equal(failure, e?.GetType());
    }
}
