/*
 * Shows a zero-based mastery level and the fraction towards the next one, either at once through
 * Immediate or over time through Animation objects that Update steps each frame. Init has to come
 * first, since the texts need the localization and the level limit. Both update methods record the
 * values they were given as the start of the next animation, even while the current one is still
 * running.
 */
using Brask.Game.Battle.Loop;
using Brask.Game.Services.Localization;
using Platform.Engine;

namespace Brask.Game.Battle.Hud;

/// <summary>
/// The run's mastery level text and progress bar: set at once from the run, or animated level by level towards a
/// level and fraction the run will reach, each step taking its share of the duration by the mastery it covers.
/// </summary>
public class HUDMastery : Behaviour, IHUDMastery
{
    public static readonly LocalizedStringId LID_GAMEPLAY_MASTERY_LVL = new("LID_GAMEPLAY_MASTERY_LVL");
    public static readonly LocalizedStringId LID_GAMEPLAY_MASTERY_LVL_MAX = new("LID_GAMEPLAY_MASTERY_LVL_MAX");

    public HUDLabel? label;
    public HUDSlider? slider;
    ILocalization? _localization;
    RunData? _runData;
    int _maxMasteryLevel;
    int _previousLevel;
    float _previousFraction;
    readonly List<Animation> _animations = new();

    /// <summary>The clock of the animation; the game clock unless a test sets it.</summary>
    public Func<float> clock = () => Platform.Engine.Time.Now;

    public void Init(ILocalization? localization, RunData runData)
    {
        _localization = localization;
        _runData = runData;
        _maxMasteryLevel = runData.MaxMasteryLevel;
    }

    public string LevelText(int level)
    {
        // With a limit of 10, level 9 reads as 10 and level 10 or above gets the text for the
        // maximum.
        if (level >= _maxMasteryLevel) return _localization!.GetStringSafe(LID_GAMEPLAY_MASTERY_LVL_MAX);
        return HUDMethods.Format(_localization!.GetStringSafe(LID_GAMEPLAY_MASTERY_LVL), level + 1);
    }

    void Immediate(int level, float fraction)
    {
        if (label is not null) label.text = LevelText(level);
        if (slider is not null) slider.value = fraction;
    }

    public void UpdateFromRunData()
    {
        var level = _runData!.CurrentMasteryLevel;
        var fraction = _runData.CurrentMasteryFractionToNextLevel;
        Immediate(level, fraction);
        _previousLevel = level;
        _previousFraction = fraction;
    }

    public void UpdateFromValue(int level, float fraction, float duration)
    {
        if (duration == 0f) Immediate(level, fraction);
        else
        {
            var animation = new Animation(this, level, fraction, duration, _previousLevel, _previousFraction);
            // The first step runs at once.
            if (animation.Step()) _animations.Add(animation);
        }
        // Stored at once rather than when the animation ends, so a following call starts from this
        // target and not from the bar's present position.
        _previousLevel = level;
        _previousFraction = fraction;
    }

    protected override void Update()
    {
        // Runs backwards so that removing a finished animation does not shift the ones still to be
        // visited.
        for (var i = _animations.Count - 1; i >= 0; i--)
            if (!_animations[i].Step()) _animations.RemoveAt(i);
    }

    /// <summary>One animated update: steps of the bar through each level it passes.</summary>
    sealed class Animation
    {
        readonly HUDMastery _view;
        readonly int _targetLevel;
        readonly float _targetFraction, _duration, _total;
        int _give, _level;
        float _source, _target, _start, _step;
        bool _inStep;

        public Animation(HUDMastery view, int level, float fraction, float duration, int previousLevel, float previousFraction)
        {
            _view = view;
            _targetLevel = level;
            _targetFraction = fraction;
            _duration = duration;
            // The level boundaries still to cross. Zero means the step to the target fraction is
            // next, and below zero nothing is left, so a drop in level finishes at once.
            _give = level - previousLevel;
            _level = previousLevel;
            _source = previousFraction;
            _total = level + fraction - (previousLevel + previousFraction);
        }

        /// <summary>Advances one frame; false once the final values are set.</summary>
        public bool Step()
        {
            while (true)
            {
                if (!_inStep)
                {
                    if (_give < 0) return Finish();
                    _target = _give > 0 ? 1f : _targetFraction;
                    _start = _view.clock();
                    // From level 2 at 0.5 to level 4 at 0.25 in 2 seconds the total is 1.75, so
                    // the steps take about 0.57, 1.14 and 0.29 seconds. If nothing changes, 0/0
                    // gives NaN, the comparison below is false and the step ends immediately.
                    _step = _duration * (_target - _source) / _total;
                    _inStep = true;
                }
                var now = _view.clock();
                if (now < _start + _step)
                {
                    var t = Math.Clamp((now - _start) / _step, 0f, 1f);
                    // Smoothstep easing: a quarter of the time covers about 0.16 of the way, half
                    // the time exactly half.
                    var e = 3f * t * t - 2f * t * t * t;
                    if (_view.slider is not null) _view.slider.value = _source + (_target - _source) * e;
                    return true;
                }
                if (_view.slider is not null) _view.slider.value = _target;
                _inStep = false;
                _give--;
                _source = 0f;
                // After the last partial step this is one above the target; Finish rewrites the
                // label in the same call.
                _level++;
                if (_view.label is not null) _view.label.text = _view.LevelText(_level);
                // A target exactly on a level boundary has no partial step left to run.
                if (_give == 0 && _targetFraction == 0f) return Finish();
            }
        }

        bool Finish()
        {
            _view.Immediate(_targetLevel, _targetFraction);
            return false;
        }
    }
}
