using Brask.Game.Ui.Shell;
using R3;

namespace Brask.Game.Ui;

/// <summary>The player's saved settings (sensitivity, aim assistance, first-battle flag, play-time milestone).</summary>
public interface IPersistentSettings : ICorePersistentSettings
{
    ReactiveProperty<int> sensitivity { get; }

    ReactiveProperty<bool> aimAssistance { get; }

    ReactiveProperty<bool> isFirstGamePlay { get; }

    ReactiveProperty<int> lastSavedPlaytimeMilestoneIndex { get; }
}
