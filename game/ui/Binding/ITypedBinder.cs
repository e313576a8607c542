/*
 * Declares the operations through which views tie view-model values, streams and commands to
 * engine UI components. A view gets the binder together with a view model and a container:
 * ReflectiveView.Bind passes the three on to the live entries of its list, and these call back
 * into the operations here. Whoever owns the container decides how long the bindings last, because
 * what ends them is collected there. Most operations come in a plain form, which takes the value
 * as it is at the call, and an observable form, which follows a stream. Formatted text takes a
 * second step: the call returns a fluent object that is then given the arguments.
 */
using System.Numerics;
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Collections;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Reactive;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Binding;

/// <summary>
/// The binding interface every view binds through. Each operation adds what ends the binding to the caller's
/// container; argument checks raise at once, failures while applying a value go to <see cref="suppressedErrors"/>.
/// </summary>
public interface ITypedBinder
{
    /// <summary>
    /// A try/catch around a bind call misses a failure that comes with a later stream value.
    /// ReflectiveView, for one, gathers what its entries throw during Bind, so errors from later
    /// values have to be watched here.
    /// </summary>
    Observable<Exception> suppressedErrors { get; }
    IUISoundFactory? uiSoundFactory { get; }
    IUIMusic? uiMusic { get; }
    /// <summary>
    /// May be null by type, but a binder handed to ReflectiveView has to supply one: that view logs
    /// at the end of both a successful and a failed Bind without a null check.
    /// </summary>
    IMvvmLogger? logger { get; }
    ILocalization? localization { get; }
    IVfxTransformCollection? vfxTransforms { get; }
    /// <summary>
    /// A Subject is both ends of a stream, so whoever holds the binder can publish strings as well
    /// as subscribe. Completing it ends the stream for all its subscribers, not just for the
    /// caller.
    /// </summary>
    Subject<string>? eventBus { get; }

    /// <summary>
    /// T is inferred from the compile-time type of the argument: a view model held in an object
    /// variable binds with T as object, whatever its runtime type.
    /// </summary>
    void Bind<T>(T viewModel, SceneObject sceneObject, ICollection<IDisposable> container);
    /// <summary>
    /// The class constraint makes T? a real null reference, so the stream can say that there is no
    /// tooltip model at the moment.
    /// </summary>
    void BindTooltipToObservable<T>(Observable<T?> viewModel, RectTransform prototype, RectTransform origin, IReadOnlyList<TooltipRelativeSide> supportedDirections, ICollection<IDisposable> container) where T : class, ITooltipViewModel;
    /// <summary>
    /// Activity has its own stream here, so it can change without a new view model being emitted.
    /// </summary>
    void BindTooltipActivityToObservable<T>(Observable<T?> viewModel, Observable<bool> isActive, RectTransform prototype, RectTransform origin, IReadOnlyList<TooltipRelativeSide> supportedDirections, ICollection<IDisposable> container) where T : class, ITooltipViewModel;
    void BindTooltipActivityToObservable(Observable<bool> isActive, RectTransform prototype, RectTransform origin, IReadOnlyList<TooltipRelativeSide> supportedDirections, ICollection<IDisposable> container);
    void BindScrollRectHelpNormalize(Observable<System.Numerics.Vector2> observable, ScrollRect scrollrect, ICollection<IDisposable> container);
    void BindScrollRectHelpEnable(Observable<bool> observable, ScrollRect scrollrect, ICollection<IDisposable> container);
    /// <summary>
    /// The list helper may be null, so an implementation has to cope with a scroll rect that comes
    /// without one.
    /// </summary>
    void BindScrollSelectionItem(Observable<int> observable, ScrollRect scrollrect, ICollectionControlHelper? list, ICollection<IDisposable> container);
    /// <summary>
    /// The Create operations take no container, so the returned view is the handle the caller has
    /// on the result; dropping it leaves nothing in a container to end it with.
    /// </summary>
    ISceneObjectView Create<T>(T viewModel);
    ISceneObjectView CreateChild<T>(T viewModel, Transform? parent);
    /// <summary>
    /// The naming function gets the view model itself, so the template can depend on the state of
    /// the instance and not just on its type.
    /// </summary>
    ISceneObjectView CreateChild<T>(T viewModel, Transform? parent, Func<T, string> formatTemplateName);
    ISceneObjectView CreateFromExisting<T>(T viewModel, SceneObject viewSceneObject);
    /// <summary>
    /// The bool is passed by value, so later changes in the view model do not reach the object; a
    /// flag that changes needs BindActivityToObservableBool.
    /// </summary>
    void BindActivityToBool(bool isActive, SceneObject targetObject, ICollection<IDisposable> container);
    void BindCanvasToBool(bool isActive, Canvas targetCanvas, ICollection<IDisposable> container);
    /// <summary>
    /// The three flags stand side by side with the same type, so a swapped pair still compiles;
    /// named arguments keep the calls readable.
    /// </summary>
    void BindCanvasGroupToBool(bool isActive, CanvasGroup targetCanvasGroup, bool bindAlpha, bool bindInteractable, bool bindBlocksRaycasts, ICollection<IDisposable> container);
    void BindActivityToObservableBool(Observable<bool> observableActivity, SceneObject targetObject, bool invert, ICollection<IDisposable> container);
    void BindCanvasToObservableBool(Observable<bool> observableActivity, Canvas targetCanvas, bool invert, ICollection<IDisposable> container);
    /// <summary>
    /// Here invert comes before the three bind flags, while BindCanvasGroupToBool has no invert. A
    /// call moved from there needs the extra argument in front, not at the end.
    /// </summary>
    void BindCanvasGroupToObservableBool(Observable<bool> observableActivity, CanvasGroup targetCanvasGroup, bool invert, bool bindAlpha, bool bindInteractable, bool bindBlocksRaycasts, ICollection<IDisposable> container);
    void BindInteractivityToBool(bool isInteractive, Selectable selectable, ICollection<IDisposable> container);
    void BindInteractivityToObservableBool(Observable<bool> observableBool, Selectable selectable, bool invert, ICollection<IDisposable> container);
    /// <summary>
    /// The predicate takes a string while the stream carries T, so it can tell values apart by
    /// their text but not by type or reference. Renaming a value whose name is its text can
    /// therefore change the outcome without a compile error.
    /// </summary>
    void BindActivityToObservable<T>(Observable<T> observable, Func<string, bool> activityFunc, SceneObject sceneObject, ICollection<IDisposable> container);
    void BindCanvasToObservable<T>(Observable<T> observable, Func<string, bool> activityFunc, Canvas canvas, ICollection<IDisposable> container);
    void BindCanvasGroupToObservable<T>(Observable<T> observable, Func<string, bool> activityFunc, CanvasGroup canvasGroup, bool bindAlpha, bool bindInteractable, bool bindBlocksRaycasts, ICollection<IDisposable> container);
    /// <summary>
    /// Shares its name with the predicate form above, and both take four arguments. The second one
    /// decides: a function selects that form, a scene object this one, which also takes a sorting
    /// number.
    /// </summary>
    void BindCanvasToObservable(Observable<bool> observable, SceneObject sceneObject, int order, ICollection<IDisposable> container);
    void BindImageRawToObservableIGameTexture(Observable<Texture2D?> observable, RawImage image, ICollection<IDisposable> container);
    /// <summary>
    /// Takes a resource path instead of a loaded texture. Image bindings load through
    /// ImageResources, so replacing its Loader changes where these pictures come from.
    /// </summary>
    void BindImageRawToObservableTexture(Observable<string?> observable, RawImage image, ICollection<IDisposable> container);
    /// <summary>
    /// An Image shows a sprite, not a bare texture; ImageResources.MakeSpriteFromTexture gives one
    /// over the whole texture with a centred pivot.
    /// </summary>
    void BindImageObservableTexture(Observable<Texture2D?> observable, Image image, ICollection<IDisposable> container);
    void BindImageObservableStringTexture(Observable<string?> observable, Image image, ICollection<IDisposable> container);
    void BindImageObservableFill(Observable<float> observable, Image image, ICollection<IDisposable> container);
    /// <summary>
    /// Despite the parameter name the target is a Graphic, so the colour can go to other graphics
    /// than an Image.
    /// </summary>
    void BindImageObservableColor(Observable<Color> observable, Graphic image, ICollection<IDisposable> container);
    /// <summary>
    /// The colour arrives as text inside the stream, so it cannot be covered by the argument checks
    /// made at the call.
    /// </summary>
    void BindImageObservableHtmlColor(Observable<string?> observable, Graphic image, ICollection<IDisposable> container);
    /// <summary>
    /// Unit carries no data: the emission itself is the event, so two in a row are two triggers.
    /// </summary>
    void BindAnimatorTriggerToObservableEvent(Observable<Unit> observable, string propertyName, Animator animator, ICollection<IDisposable> container);
    void BindAnimatorParamToObservableInt(Observable<int> observableInt, string propertyName, Animator animator, ICollection<IDisposable> container);
    void BindAnimatorParamToObservableFloat(Observable<float> observableFloat, string propertyName, Animator animator, ICollection<IDisposable> container);
    void BindAnimatorParamToObservableBool(Observable<bool> observableBool, string propertyName, Animator animator, ICollection<IDisposable> container);
    /// <summary>
    /// T has no enum constraint, so the compiler accepts a stream of another type here.
    /// </summary>
    void BindAnimatorToObservableEnum<T>(Observable<T> observable, string propertyName, Animator animator, ICollection<IDisposable> container);
    void BindButtonToAction(Action action, Button button, ICollection<IDisposable> container);
    void BindButtonToAction(Action action, Button button, string? pressSoundId, string? releaseSoundId, ICollection<IDisposable> container);
    void BindButtonToReactiveCommand(IReactiveCommand<Unit> reactiveCommand, Button button, ICollection<IDisposable> container);
    void BindButtonToReactiveCommand(IReactiveCommand<Unit> reactiveCommand, Button button, string? pressSoundId, string? releaseSoundId, ICollection<IDisposable> container);
    void BindButtonToActionMouseDown(Action action, Button button, ICollection<IDisposable> container);
    void BindButtonToActionMouseUp(Action action, Button button, ICollection<IDisposable> container);
    void BindButtonToActionMouseExit(Action action, Button button, ICollection<IDisposable> container);
    void BindButtonToActionMouseMove(Action<Vector2> action, Button button, ICollection<IDisposable> container);
    void BindButtonToActionMouseDown(IReactiveCommand<Unit> action, Button button, ICollection<IDisposable> container);
    void BindButtonToActionMouseUp(IReactiveCommand<Unit> action, Button button, ICollection<IDisposable> container);
    void BindButtonToActionMouseExit(IReactiveCommand<Unit> action, Button button, ICollection<IDisposable> container);
    void BindButtonToActionMouseMove(IReactiveCommand<Vector2> action, Button button, ICollection<IDisposable> container);
    void BindSubviewToProperty<T>(T? subviewModel, SceneObject subviewRoot, ICollection<IDisposable> container);
    void BindSubviewCanvasToProperty<T>(T? subviewModel, Canvas subviewCanvas, ICollection<IDisposable> container);
    void BindSubviewCanvasGroupToProperty<T>(T? subviewModel, CanvasGroup subviewCanvasGroup, ICollection<IDisposable> container);
    /// <summary>
    /// T is unconstrained, so T? allows null for reference types, but for a struct it is the struct
    /// itself: an Observable of int cannot emit "no model".
    /// </summary>
    void BindSubviewToObservable<T>(Observable<T?> observable, SceneObject subviewRoot, ICollection<IDisposable> container);
    void BindSubviewCanvasToObservable<T>(Observable<T?> observable, Canvas subviewCanvas, ICollection<IDisposable> container);
    void BindSubviewCanvasGroupToObservable<T>(Observable<T?> observable, CanvasGroup subviewCanvasGroup, ICollection<IDisposable> container);
    void BindPrototypedChildToProperty<T>(T? subviewModel, SceneObject prototype, Transform? parent, ICollection<IDisposable> container);
    void BindPrototypedChildToObservable<T>(Observable<T?> observable, SceneObject prototype, Transform? parent, ICollection<IDisposable> container);
    /// <summary>
    /// Neither a prototype nor a template name is passed, so the choice of view has to come from
    /// the model or its type.
    /// </summary>
    void BindFabricatedChildToProperty<T>(T? subviewModel, Transform? parent, ICollection<IDisposable> container);
    void BindFabricatedChildToObservable<T>(Observable<T?> observable, Transform? parent, ICollection<IDisposable> container);
    void BindContextFabricatedChildToObservable2<T>(Observable<T?> observable, Transform? parent, ICollection<IDisposable> container, Func<T, string> formatTemplateName);
    /// <summary>
    /// The naming function maps a string to a string and does not see the view model; a name that
    /// depends on the instance needs BindContextFabricatedChildToObservable2.
    /// </summary>
    void BindContextFabricatedChildToObservable<T>(Observable<T?> observable, Transform? parent, ICollection<IDisposable> container, Func<string, string> formatTemplateName);
    void BindContextFabricatedChildToProperty<T>(T? viewModel, Transform? parent, ICollection<IDisposable> container, Func<string, string> formatTemplateName);
    void BindSelectionCollection<T>(ISelectionCollectionModel<T> collection, ISelectionCollectionControl control, SceneObject? prototype, ICollection<IDisposable> container);
    /// <summary>
    /// Stopping on a false value and stopping on disposal are separate choices. The four flags are
    /// adjacent bools, so name them at the call.
    /// </summary>
    void BindSoundToObservable(string soundId, Observable<bool> observable, bool shouldInterruptSelf, bool isMusic, bool stopOnFalseValue, bool stopOnDispose, ICollection<IDisposable> container);
    void BindSoundToObjectEnablement(string soundId, SceneObject targetObject, bool playAtStartIfEnabled, bool stopOnDisable, bool playOnlyOnce, bool shouldInterruptSelf, bool isMusic, bool stopOnDispose, ICollection<IDisposable> container);
    void BindSound(Observable<string?> observable, bool shouldInterruptSelf, bool stopOnDispose, ICollection<IDisposable> container);
    void BindSliderValueToFloat(float value, Slider slider, ICollection<IDisposable> container);
    void BindSliderValueToObservableFloat(Observable<float> valueStream, Slider slider, ICollection<IDisposable> container);
    void BindSliderValueToObservableInt(Observable<int> valueStream, Slider slider, ICollection<IDisposable> container);
    /// <summary>
    /// The float operations here exchange slider values as float, which holds each whole number
    /// exactly just up to 16,777,216. The long 16,777,217 would become 16,777,216 in that type.
    /// </summary>
    void BindSliderValueToObservableLong(Observable<long> valueStream, Slider slider, ICollection<IDisposable> container);
    /// <summary>
    /// The container may be null here, unlike in BindSliderValueToFloat: the limit is a plain
    /// number, with no stream to unsubscribe from.
    /// </summary>
    void BindSliderMinValueToFloat(float minValue, Slider slider, ICollection<IDisposable>? container);
    void BindSliderMinValueToObservableFloat(Observable<float> valueStream, Slider slider, ICollection<IDisposable> container);
    void BindSliderMinValueToObservableInt(Observable<int> valueStream, Slider slider, ICollection<IDisposable> container);
    void BindSliderMinValueToObservableLong(Observable<long> valueStream, Slider slider, ICollection<IDisposable> container);
    void BindSliderMaxValueToFloat(float maxValue, Slider slider, ICollection<IDisposable>? container);
    void BindSliderMaxValueToObservableFloat(Observable<float> valueStream, Slider slider, ICollection<IDisposable> container);
    void BindSliderMaxValueToObservableInt(Observable<int> valueStream, Slider slider, ICollection<IDisposable> container);
    void BindSliderMaxValueToObservableLong(Observable<long> valueStream, Slider slider, ICollection<IDisposable> container);
    /// <summary>
    /// Runs the other way, from the slider to the view model. A two-way slider needs this together
    /// with one of the value bindings.
    /// </summary>
    void BindSliderInputToFloatSetter(Action<float> setter, Slider slider, ICollection<IDisposable> container);
    void BindTextToString(string? stringPropertyValue, Label text, ICollection<IDisposable> container);
    void BindTextToObservableString(Observable<string?> observableString, Label text, ICollection<IDisposable> container);
    void BindTextToObservable<T>(Observable<T> observable, Label text, ICollection<IDisposable> container);
    /// <summary>
    /// FormatString.Of("{hp}/{max} {hp}") holds "{0}/{1} {0}" with propertyNames hp, max, hp. A
    /// repeated name uses the index of its first occurrence, so slot 2 exists but the format does
    /// not refer to it. No container is taken here.
    /// </summary>
    TextFormatBindFluent BindTextFormat(Label text, FormatString formatString);
    void BindRichTextToString(string? stringPropertyValue, Label richText, ICollection<IDisposable> container);
    void BindRichTextToObservableString(Observable<string?> observableString, Label richText, ICollection<IDisposable> container);
    void BindRichTextToObservable<T>(Observable<T> observable, Label richText, ICollection<IDisposable> container);
    RichTextFormatBindFluent BindRichTextFormat(Label richText, FormatString formatString);
    /// <summary>
    /// The id, the context and the font are adjacent strings, so a swapped pair compiles without
    /// notice.
    /// </summary>
    void BindLocalizedTextStatic(Label text, string localizationId, string? localizationContext, string? fontId, ICollection<IDisposable> container);
    void BindLocalizedTextDynamic(Observable<LocalizedStringId?> observable, Label text, string? fontId, ICollection<IDisposable> container);
    /// <summary>
    /// Takes a container of its own, and the observable arguments added on the returned object take
    /// one each. Pass the same one unless an argument should end at another time than the text.
    /// </summary>
    ILocalizedTextBindFluent BindLocalizedTextStaticFormat(Label text, string localizationId, string? localizationContext, string? fontId, ICollection<IDisposable> container);
    /// <summary>
    /// The label comes first here, whereas BindLocalizedTextDynamic starts with the stream.
    /// </summary>
    ILocalizedTextBindFluent BindLocalizedTextDynamicFormat(Label text, Observable<LocalizedStringId?> observableLsid, string? fontId, ICollection<IDisposable> container);
    void BindLocalizedRichTextStatic(Label richText, string localizationId, string? localizationContext, ICollection<IDisposable> container);
    void BindLocalizedRichTextDynamic(Observable<LocalizedStringId?> observable, Label richText, ICollection<IDisposable> container);
    ILocalizedRichTextBindFluent BindLocalizedRichTextStaticFormat(Label richText, string localizationId, string? localizationContext, ICollection<IDisposable> container);
    ILocalizedRichTextBindFluent BindLocalizedRichTextDynamicFormat(Label richText, Observable<LocalizedStringId?> observableLsid, ICollection<IDisposable> container);
    void BindInputFieldToStringSetter(Action<string> setter, InputField inputField, ICollection<IDisposable> container);
    void BindRichInputFieldToStringSetter(Action<string> setter, InputField richInputField, ICollection<IDisposable> container);
    /// <summary>
    /// A reactive property can be read and observed as well as written, so one argument can serve
    /// both directions, where the setter forms take the typed text out of the field.
    /// </summary>
    void BindRichInputFieldToReactiveString(ReactiveProperty<string?> reactiveProperty, InputField richInputField, ICollection<IDisposable> container);
    void BindRichInputSubmitToAction(Action action, InputField richInputField, ICollection<IDisposable> container);
    void BindRichDropdownToReactiveInt(ReactiveProperty<int> reactiveProperty, Dropdown richDropdown, LocalizedRichDropdownEntry[]? entries, ICollection<IDisposable> container);
    void BindRichDropdownToLsidsCollection(ISelectionCollectionModel<LocalizedStringId> lsids, Dropdown richDropdown, ICollection<IDisposable> container);
    /// <summary>
    /// The three numbers after the stream are all floats, so their order is not checked by the
    /// compiler. The animationBounce observer points outwards: it lets the caller be told of
    /// something instead of supplying values.
    /// </summary>
    void BindVFXParticleToObservable(Observable<VFXParticleEvt> observable, float distBounce, float speed, float start, RectTransform destination,
        LegacyAnimation? bounceAnimation, AnimationClip? bounceClip, SceneObject prototype, Transform? sourcePosition, string? startSoundId,
        string? bounceSoundId, Observer<Unit>? animationBounce, ICollection<IDisposable> container);
    /// <summary>
    /// Has neither a destination nor a source transform, so the positions have to come from
    /// elsewhere, such as the events in the stream.
    /// </summary>
    void BindVFXParticleToObservable(Observable<VFXParticleEvt> observable, float distBounce, float speed, float start,
        LegacyAnimation? bounceAnimation, AnimationClip? bounceClip, SceneObject prototype, string? startSoundId, string? bounceSoundId,
        Observer<Unit>? animationBounce, ICollection<IDisposable> container);
}
