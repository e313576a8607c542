/*
 * Checks the bind that runs a view-model method or command when a secret tap sequence is detected.
 * ReflectViewModelType resolves the member by name and refuses unsuitable methods, then
 * ReflectiveBind takes a model instance, checks the command and the detector, and starts
 * detection. Disposing the binding stops the detector again. The last test feeds touches to the
 * detector by hand to see where a failing method's exception goes.
 */
using Brask.Game.Ui.Binding;
using Brask.Utils;
using Platform.Engine;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Tests.Ui.Binding;

[Collection(EngineCollection.Name)]
public sealed class SecretTapsDetectorBindTests : BindingRig
{
    /// <summary>
    /// Offers a usable method and a usable command next to members that must be refused, and one
    /// method that fails when it runs.
    /// </summary>
    public sealed class Model
    {
        public int opened;
        public void OpenHidden() => opened++;
        public void WithArgument(int _) { }
        public void Generic<T>() { }
        public GatedCommand<Unit> openCommand { get; } = new();
        public int notACommand => 1;
        public void Fails() => throw new InvalidOperationException("the hidden page is gone");
    }

    /// <summary>
    /// Puts the bind and the detector on the same scene object and sets the fields directly.
    /// Without a detector the field stays null, which is an error at bind time and not before.
    /// </summary>
    private static SecretTapsDetectorBind Bind(string member, bool withDetector = true)
    {
        var o = new SceneObject("Info");
        var bind = o.AddComponent<SecretTapsDetectorBind>();
        bind._memberName = member;
        if (withDetector) bind._secretTapsDetectorService = o.AddComponent<SecretTapsDetectorService>();
        return bind;
    }

    [Theory]
    [InlineData("", "memberName must not be empty when binding")]
    [InlineData("WithArgument", "must have no parameters to be used for")]
    [InlineData("Generic", "must not be generic to be used for")]
    public void Bad_members_are_named(string member, string message)
    {
        // The method's signature alone is enough to refuse it, so no model instance is needed.
        var error = Assert.Throws<BindingException>(() => Bind(member).ReflectViewModelType(typeof(Model)));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_property_that_is_not_a_command_and_a_missing_detector_fail_with_their_messages()
    {
        // The property passes the reflection step. Its value is judged in ReflectiveBind, where an
        // int turns out not to be a command.
        var bind = Bind("notACommand");
        bind.ReflectViewModelType(typeof(Model));
        Assert.Equal("Failed to get IReactiveCommand<Unit> from viewModel while binding",
            Assert.Throws<BindingException>(() => bind.ReflectiveBind(new Model(), Binder, Container)).Message);

        var bare = Bind("OpenHidden", withDetector: false);
        bare.ReflectViewModelType(typeof(Model));
        Assert.Equal("secretTapsDetectorService must not be null when binding",
            Assert.Throws<BindingException>(() => bare.ReflectiveBind(new Model(), Binder, Container)).Message);
    }

    [Theory]
    [InlineData("OpenHidden")]
    [InlineData("openCommand")]
    public void Binding_starts_the_detector_and_disposing_stops_it(string member)
    {
        var bind = Bind(member);
        bind.ReflectViewModelType(typeof(Model));
        // A collection of its own lets the test dispose the binding midway and then look at the
        // detector.
        var binds = new BindingCollection();
        bind.ReflectiveBind(new Model(), Binder, binds);
        Assert.True(bind._secretTapsDetectorService!.detecting);
        binds.Dispose();
        Assert.False(bind._secretTapsDetectorService.detecting);
    }

    [Fact]
    public void A_failing_method_s_own_error_comes_out_of_the_detection_unwrapped()
    {
        var bind = Bind("Fails");
        var detector = bind._secretTapsDetectorService!;
        detector.rects = new[] { new Platform.Engine.Rendering.Rect(0, 0, 1, 1) };
        // A sequence with one entry makes a single tap on the one rectangle enough to trigger the
        // method.
        detector.tapSequence = new[] { 0 };
        detector.ValidateConfig();
        bind.ReflectViewModelType(typeof(Model));
        bind.ReflectiveBind(new Model(), Binder, Container);
        var at = new System.Numerics.Vector2(50, 50);
        // A tap needs two steps, one in which the touch begins and one in which the same touch
        // ends.
        detector.Step(new[] { new Platform.Engine.Devices.Touch(0, at, System.Numerics.Vector2.Zero, 0, Platform.Engine.Devices.TouchPhase.Began) }, 0.05f, 100, 100);
        detector.Step(new[] { new Platform.Engine.Devices.Touch(0, at, System.Numerics.Vector2.Zero, 0, Platform.Engine.Devices.TouchPhase.Ended) }, 0.01f, 100, 100);
        // IsType demands the exact type, so a TargetInvocationException wrapped around the
        // method's own error would fail here. Single also shows that the error was raised once.
        var error = Assert.IsType<InvalidOperationException>(Assert.Single(RaisedToSource));
        Assert.Equal("the hidden page is gone", error.Message);
    }
}
