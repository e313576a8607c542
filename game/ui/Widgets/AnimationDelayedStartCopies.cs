using Brask.Game.Ui.Widgets;

// The meta screens and the shared screens each have their own copy of the delayed start and its config.

namespace Brask.Sorvik.Meta.Presentation
{
    public sealed class AnimationDelayedStartDependsOnPositionConfig : DelayedStartConfig
    {
        public AnimationDelayedStartDependsOnPositionConfig() : base(nameof(AnimationDelayedStartDependsOnPositionConfig))
        {
        }
    }

    /// <summary>The meta screens' copy: the animation does not play by itself on a later enable either.</summary>
    public sealed class AnimationDelayedStartDependsOnPosition : DelayedStartByPosition
    {
        public AnimationDelayedStartDependsOnPositionConfig? conf;

        protected override DelayedStartConfig? config => conf;

        protected override bool turnsOffAutomaticPlay => true;
    }
}

namespace Brask
{
    public sealed class AnimationDelayedStartDependsOnPositionConfig : DelayedStartConfig
    {
        public AnimationDelayedStartDependsOnPositionConfig() : base(nameof(AnimationDelayedStartDependsOnPositionConfig))
        {
        }
    }

    /// <summary>The shared copy: the animation's automatic play stays as set.</summary>
    public sealed class AnimationDelayedStartDependsOnPosition : DelayedStartByPosition
    {
        public AnimationDelayedStartDependsOnPositionConfig? conf;

        protected override DelayedStartConfig? config => conf;

        protected override bool turnsOffAutomaticPlay => false;
    }
}
