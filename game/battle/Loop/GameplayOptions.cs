using Brask.Game.Graphics;
using Brask.Game.Graphics.Quality;
using Brask.Game.Services;
using Brask.Game.Services.Localization;
using Brask.Game.Ui;
using Brask.Game.Ui.Root;
using Brask.Reference;
using Brask.Rules.Equipment;
using Brask.Rules.Match;
using Common;
using Portable.Reference;

namespace Brask.Game.Battle.Loop;

/// <summary>What a region run starts from; the run writes <see cref="roomIndex"/> and <see cref="part"/> after each pass.</summary>
public class GameplayOptions
{
    public RegionRef? regionRef;
    public MapRef? overrideMapRef;
    public string? runId;
    public string? scenarioId;
    public List<string> testBotIds = new();
    public int? seed;
    public EquipmentData equipmentData = new();
    public long startingXP;
    public GameplayState.Part part;
    public int? roomIndex;
    public int regionProgress;
    public IRootViewModel? rootViewModel;

    /// <summary>Disables the back key while a run plays; the handle's disposal enables it again.</summary>
    public IBackButtonHandler? backButtonHandler;

    /// <summary>Makes the loading dialog shown between rooms.</summary>
    public Brask.Game.Ui.Shell.LoadingWithProgressBarViewModelFactoryDelegate? loadingWithImageViewModelFactory;

    /// <summary>Opens the pause dialog; without one a pause shows no dialog.</summary>
    public Brask.Game.Battle.Hud.Dialogs.PauseDialogProvider? pauseDialogProvider;

    public IReference? reference;
    public ISoundManager? soundManager;
    public ILocalization? localization;
    public IPersistentSettings? persistentSettings;
    public HuxorQualitySettings? qualitySettings;
    public bool skipLevelLoading;
    public bool isTpPlayer;
    public HashSet<string>? completedTutorialScenarios;

    /// <summary>The map of the current room: by the room index when set, else the override, else the first room's.</summary>
    public MapRef? autoMapRef
    {
        get
        {
            if (roomIndex is not { } index) return overrideMapRef ?? regionRef!.rooms![0].mapRef;
            return regionRef!.rooms![index].mapRef;
        }
    }
}

/// <summary>The back key while a run plays.</summary>
public interface IBackButtonHandler
{
    IDisposable DisableBackButton();
}

/// <summary>The seed and scenario of one room's level.</summary>
public class LevelOptions
{
    public LevelOptions(int seed, string? scenarioId)
    {
        Seed = seed;
        ScenarioId = scenarioId;
    }

    public int Seed { get; }
    public string? ScenarioId { get; }

    public LevelOptions Clone() => new(Seed, ScenarioId);
}
