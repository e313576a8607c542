/*
 * Shows a finished run's result and leads the player from the level bar to the rewards and out.
 * Show instantiates the template and calls Init, which fills the labels and hides the tap button;
 * ShowAsync then waits for Closed. Animation events drive the rest: OnMetaShown starts the bar
 * routine, OnMetaLevelReadyToChange and OnMetaLevelAnimationCompleted answer its level-up trigger,
 * and OnTapShown brings the tap button back. The routine is an enumerator stepped by hand from
 * Update, and a tap while it runs makes it jump to the final values.
 */
using System.Collections;
using System.Globalization;
using Brask.Game.Battle.Loop;
using Brask.Game.Services;
using Brask.Game.Services.Localization;
using Brask.Ivra;
using Brask.Reference;
using Brask.Reference.Battle;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Portable.Reference;

namespace Brask.Game.Battle.Hud.Dialogs;

/// <summary>
/// The end of a region run: win or loss, how far the player got, the region and how many players that beats, the
/// meta level bar from before the run to after it, and the rewards. Its bar routine and its wait count real time.
/// </summary>
public sealed class MissionResultScreen : Behaviour
{
    public const string TemplatePath = "Gameplay/UI/MissionResult/MissionResultScreen";
    public static readonly int MetaAnimationCompletedTriggerName = Animator.StringToHash("MetaAnimationCompleted");
    public static readonly int ShowRewardsTriggerName = Animator.StringToHash("ShowRewards");
    public static readonly int AnimateLevelTriggerName = Animator.StringToHash("AnimateLevel");
    public static readonly LocalizedStringId LID_PLAYERS_BEATEN = new("LID_PLAYERS_BEATEN", "");

    public Canvas? _canvas;
    public Label? _caption, _stage, _stageValue, _newBest;
    public SceneObject? _newBestHolder;
    public Label? _region, _metaLevelCaption, _metaLevel, _tapToContinue, _takeRewardsCaption, _playersBeaten;
    public Image? _metaBarImage;
    public float _metaAnimationDuration = 0.6f;
    public SceneObject? _rewardItemTemplate;
    public Transform? _rewardsContainer;
    public Button? _tap;
    public Button? _takeRewards;
    public SceneObject? _winFX, _looseFX;

    private Animator? _animator;
    private IMissionResultData? _data;
    /// <summary>
    /// What the reward cards show, built by Init; OnTap also reads its count to tell whether there
    /// is a rewards step.
    /// </summary>
    private readonly List<(EntityRefId id, long amount)> _rewards = new();
    private IReference? _reference;
    private GameConfig? _config;
    private ILocalization? _localization;
    private ISoundManager? _soundManager;
    /// <summary>
    /// True from the routine's first step to its last; OnTap reads it to tell a tap that skips the
    /// bar from one that moves on.
    /// </summary>
    internal bool _animatingMetaProgress;
    /// <summary>
    /// Set by a tap and polled by the routine at its waits. It stays set after the routine has
    /// ended, so a late OnMetaLevelReadyToChange cannot write an intermediate level over the final
    /// one.
    /// </summary>
    private bool _forceCompleteMetaProgressAnimation;
    /// <summary>
    /// The routine stores the level here before it sets the trigger, and the label takes it when
    /// the animation event says so.
    /// </summary>
    private int _metaLevelToSet;
    private bool _metaAnimationCompleted;
    private IEnumerator? _metaRoutine;

    public bool Closed { get; set; }

    public void Close() => Closed = true;

    public static async Task ShowAsync(IReference reference, Camera? camera, IMissionResultData data, GameConfig config, ILocalization? localization,
        ISoundManager? soundManager)
    {
        // This runs before the first await, so the screen already exists when the caller gets the
        // task.
        var screen = Show(reference, camera, data, config, localization, soundManager);
        while (!screen.Closed) await Task.Yield();
    }

    public static MissionResultScreen Show(IReference reference, Camera? camera, IMissionResultData data, GameConfig config, ILocalization? localization,
        ISoundManager? soundManager)
    {
        var template = ResourceManager.LoadAsset<SceneObject>(TemplatePath);
        var screen = EngineObject.Instantiate(template!).GetComponent<MissionResultScreen>()!;
        screen.Init(reference, camera, data, config, localization, soundManager);
        return screen;
    }

    protected override void Awake()
    {
        _animator = SceneObject.GetComponent<Animator>();
        _tap?.OnClick.AddListener(OnTap);
        _takeRewards?.OnClick.AddListener(OnTakeRewards);
    }

    protected override void OnDestroy()
    {
        _tap?.OnClick.RemoveListener(OnTap);
        _takeRewards?.OnClick.RemoveListener(OnTakeRewards);
    }

    public void Init(IReference reference, Camera? camera, IMissionResultData data, GameConfig config, ILocalization? localization,
        ISoundManager? soundManager)
    {
        _reference = reference;
        _data = data;
        _config = config;
        _localization = localization;
        _soundManager = soundManager;
        if (_canvas is not null) _canvas.WorldCamera = camera;

        // XP leads the list under the XP currency's id, and amounts of zero or less are left out.
        // With 120 XP and rewards of 0 and 5, the list holds two entries: 120 and 5.
        _rewards.Clear();
        if (data.xpReceived > 0) _rewards.Add((config.currencyXp!.id, data.xpReceived));
        foreach (var (id, amount) in data.Rewards)
            if (amount > 0) _rewards.Add((id, amount));

        _winFX?.SetActive(data.Win);
        _looseFX?.SetActive(!data.Win);
        var common = config.reference;
        Set(_caption, Text(data.Win ? common?.missionResultCaptionWin : common?.missionResultCaptionLoose));
        Set(_stage, Text(common?.missionResultStage));
        // A win shows the localized maximum text in place of the count of cleared rooms.
        Set(_stageValue, data.Win ? Text(common?.missionResultMax) : data.Stage.ToString(CultureInfo.InvariantCulture));
        _newBestHolder?.SetActive(data.NewBest);
        Set(_newBest, Text(common?.missionResultNewBest));
        Set(_region, string.Format(CultureInfo.InvariantCulture, "{0} {1}", Text(common?.missionResultRegion), data.Region));
        Set(_playersBeaten, PlayersBeatenText(reference, data));
        // The level label and the bar start from the values before the run; MetaProgressRoutine
        // carries them to the new ones.
        Set(_metaLevel, data.OldLevel.ToString(CultureInfo.InvariantCulture));
        Set(_metaLevelCaption, Text(common?.missionResultLevelCaption));
        if (_metaBarImage is not null) _metaBarImage.FillAmount = data.OldFraction;
        Set(_takeRewardsCaption, Text(common?.missionResultTakeRewards));
        Set(_tapToContinue, Text(common?.missionResultTapToContinue));
        SetInput(false);

        // ToList takes a snapshot, so the loop does not walk a collection that destroying a child
        // could change.
        if (_rewardsContainer is not null)
            foreach (var child in _rewardsContainer.Children.ToList()) EngineObject.Destroy(child.SceneObject);
        if (_rewardItemTemplate is not null && _rewardsContainer is not null)
            foreach (var (id, amount) in _rewards)
            {
                var copy = EngineObject.Instantiate(_rewardItemTemplate, _rewardsContainer);
                // Placed under the row at once: the row's layout would otherwise resize the card before its parts are
                // first placed, leaving them where they sat in the template (the icon above the card, the amount below).
                copy.GetComponent<RectTransform>()?.ForceUpdateRectTransforms();
                var card = copy.GetComponent<MissionResultRewardItem>();
                card?.Init(reference, id, amount, localization);
            }
    }

    private string PlayersBeatenText(IReference reference, IMissionResultData data) =>
        string.Format(CultureInfo.InvariantCulture, TextOf(LID_PLAYERS_BEATEN), PlayersBeaten(reference, data));

    /// <summary>The region's players-beaten expression at the run's stage, as a whole number.</summary>
    public static int PlayersBeaten(IReference reference, IMissionResultData data)
    {
        // The data's region is matched by its order number, not by an id; First throws when no
        // region has that number.
        var region = reference.GetAll<RegionRef>().First(r => r.orderN == data.Region);
        var value = new ExpressionEvaluator().Eval(region.playersBeatenExpression!, new Dictionary<string, double> { ["stage"] = data.Stage });
        // Any whole number counts, whichever numeric type the evaluator gives it as; another value is no integer.
        if (double.IsFinite(value) && Math.Abs(value - Math.Round(value)) < 1e-9 && Math.Abs(value) <= int.MaxValue) return (int)Math.Round(value);
        // Reached for a fraction such as 42.5, for NaN or infinity, and for a size beyond
        // int.MaxValue. A result within 1e-9 of a whole number, such as 41.9999999999, has already
        // been returned as 42.
        throw new InvalidCastException();
    }

    // Animation events of the template.

    public void OnMetaShown()
    {
        // Creating the enumerator runs none of its body. The step that follows does, so the tap
        // button and the animating flag are set within this event and not at the next Update.
        _metaRoutine = MetaProgressRoutine();
        StepMeta();
    }

    public void OnMetaLevelReadyToChange()
    {
        // Skipped once a tap has cut the animation short, because the routine then writes the
        // final level itself.
        if (!_forceCompleteMetaProgressAnimation) Set(_metaLevel, _metaLevelToSet.ToString(CultureInfo.InvariantCulture));
    }

    public void OnMetaLevelAnimationCompleted() => _metaAnimationCompleted = true;

    public void OnTapShown() => SetInput(true);

    public void PlaySfx(string id)
    {
        if (_soundManager is not null && !string.IsNullOrEmpty(id)) SoundHelper.PlaySfx(_soundManager, id);
    }

    public void OnTap()
    {
        if (_soundManager is not null) SoundHelper.PlaySfx(_soundManager, "MainTap");
        // A tap has three meanings, checked in this order: finish the running bar animation, go on
        // to the rewards if there are any, or close the screen.
        if (_animatingMetaProgress) _forceCompleteMetaProgressAnimation = true;
        else if (_rewards.Count > 0) SetTrigger(ShowRewardsTriggerName);
        else Closed = true;
    }

    public void OnTakeRewards()
    {
        if (_soundManager is not null) SoundHelper.PlaySfx(_soundManager, "MainTap");
        Closed = true;
    }

    protected override void Update() => StepMeta();

    private void StepMeta()
    {
        // Each call runs the routine up to its next yield. Once it reports its end it is dropped,
        // and later updates do nothing.
        if (_metaRoutine is not null && !_metaRoutine.MoveNext()) _metaRoutine = null;
    }

    /// <summary>
    /// Fills the bar once for each level gained and then up to the new fraction. From level 3 at
    /// 0.4 to level 5 at 0.25 it runs 0.4 to 1, 0 to 1 and 0 to 0.25, with a level-up animation
    /// after each of the first two passes.
    /// </summary>
    private IEnumerator MetaProgressRoutine()
    {
        var data = _data!;
        SetInput(true);
        _animatingMetaProgress = true;
        _forceCompleteMetaProgressAnimation = false;
        // Levels gained. At 0 the loop makes a single pass from the old fraction to the new one;
        // below 0 it is skipped and the final values are set directly.
        var toGive = data.NewLevel - data.OldLevel;
        var from = data.OldFraction;
        var level = data.OldLevel;
        while (toGive >= 0)
        {
            var target = toGive > 0 ? 1f : data.NewFraction;
            var start = Time.UnscaledTime;
            // A duration of zero or less skips this loop, and the bar goes straight to the target
            // below.
            while (Time.UnscaledTime < start + _metaAnimationDuration)
            {
                if (_forceCompleteMetaProgressAnimation) break;
                var t = Math.Clamp((Time.UnscaledTime - start) / _metaAnimationDuration, 0f, 1f);
                // Smooth start and stop: t = 0.25 gives s = 0.15625 and t = 0.5 gives 0.5. A pass
                // from 0.4 to 1 therefore stands at 0.49375 after a quarter of its time.
                var s = 3 * t * t - 2 * t * t * t;
                SetFill(target * s + from * (1 - s));
                yield return null;
            }
            if (_forceCompleteMetaProgressAnimation) break;
            SetFill(target);
            // Prepares the next pass, which starts from an empty bar. After the last pass toGive
            // is -1, so no level-up is triggered and the raised level goes unused.
            toGive--;
            from = 0f;
            level++;
            if (toGive >= 0)
            {
                // Cleared before the trigger is set, so a completion left from the previous level
                // cannot end the wait below at once. The wait then lasts until the animation event
                // or a tap.
                _metaAnimationCompleted = false;
                _metaLevelToSet = level;
                SetTrigger(AnimateLevelTriggerName);
                while (!_metaAnimationCompleted && !_forceCompleteMetaProgressAnimation) yield return null;
            }
            // A run that lands exactly on a level needs no last pass: with no levels left and a
            // new fraction of 0, the bar would only move from 0 to 0.
            if (_forceCompleteMetaProgressAnimation || toGive == 0 && data.NewFraction == 0f) break;
        }
        // The full animation and the skipped one both arrive here, so the label and the bar end on
        // the exact new values whichever way the loop was left.
        Set(_metaLevel, data.NewLevel.ToString(CultureInfo.InvariantCulture));
        SetFill(data.NewFraction);
        // Hides the tap button again until the template's animation calls OnTapShown.
        SetInput(false);
        _animatingMetaProgress = false;
        SetTrigger(MetaAnimationCompletedTriggerName);
    }

    private void SetFill(float value)
    {
        if (_metaBarImage is not null) _metaBarImage.FillAmount = value;
    }

    private void SetInput(bool enabled)
    {
        // Switches the whole button object on or off, so a locked tap is also not shown.
        _tap?.SceneObject.SetActive(enabled);
    }

    private void SetTrigger(int id) => _animator?.SetTrigger(id);

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private string Text(string? id) => TextOf(new LocalizedStringId(id ?? "", ""));

    /// <summary>
    /// Without a localization the id itself serves as the text, and an empty id gives
    /// NullLocalizeId.
    /// </summary>
    private string TextOf(LocalizedStringId id) =>
        _localization is null ? (string.IsNullOrEmpty(id.id) ? LocalizationExtensions.NullLocalizeId : id.id) : LocalizationExtensions.GetStringSafe(_localization, id);
}
