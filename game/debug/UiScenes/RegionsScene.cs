/*
 * Shows the region select screen in its own shell over an in-memory model of three regions. Build
 * creates the shell and SampleMeta, adds the texts, registers the templates and opens the screen
 * through its provider, keeping the task in Shown. Picking a region goes through
 * SampleMeta.SetSelectedRegion, which stores the choice and signals changed, so that subscribers
 * can read it again.
 */
using Brask.Game.Services.Localization;
using Brask.Game.Ui.Meta.Regions;
using Brask.Game.Ui.Shell;
using Brask.Reference;
using Platform.Engine;
using Portable.Reference;
using R3;

namespace Brask.Game.Debug.UiScenes;

/// <summary>
/// The region select screen alone with three sample regions: the first completed, the second selected, the third
/// locked. Picking and the locked hint only log.
/// </summary>
public sealed class RegionsScene
{
    public const string Name = "regions";

    public ShellScene Shell = null!;
    public RegionSelectScreenProvider Provider = null!;
    public SampleMeta Meta = null!;
    public Task Shown = Task.CompletedTask;

    public static RegionsScene Build(World world)
    {
        var s = new RegionsScene { Shell = ShellScene.Create(world), Meta = new SampleMeta() };
        s.Shell.Localization
            .Add("en", "LID_SELECT_REGION", "Choose a region")
            .Add("en", "LID_REGION_ROOMS_PROGRESS", "Rooms {0}/{1}")
            .Add("en", "LID_REGION_1", "Outskirts")
            .Add("en", "LID_REGION_2", "Foundry")
            .Add("en", "LID_REGION_3", "The Hive");
        RegionSelectTemplates.EnsureRegistered(world.Resources);
        ShowLocalizedTextHint hint = id => EngineLog.Info("Regions scene: hint " + id.id);
        s.Provider = new RegionSelectScreenProvider(s.Shell.Root,
            () => new RegionSelectScreenViewModel(s.Meta, (region, selected) => new RegionSelectScreenItemViewModel(region, selected, s.Meta, hint)));
        s.Shown = s.Provider.ShowRegionSelectScreen();
        // Runs when the show task ends in any way, so "closed" is also logged after a failure or a
        // cancellation.
        s.Shown.ContinueWith(_ => EngineLog.Info("Regions scene: closed"), TaskScheduler.Current);
        return s;
    }

    public sealed class SampleMeta : IRegionSelectMetaModel
    {
        /// <summary>
        /// Replays the latest signal to late subscribers. The constructor sends one, so a screen
        /// that subscribes afterwards is notified at once.
        /// </summary>
        private readonly ReplaySubject<Unit> _changed = new(1);
        private readonly RegionRef[] _regions;
        private RegionRef _selected;

        public SampleMeta()
        {
            // ListRegions returns them in this order, 3, 1, 2, so the display order must come from
            // orderN. The selected region is likewise found by its number and not by its index.
            _regions = new[] { Region(3, 0), Region(1, 5), Region(2, 2) };
            _selected = _regions.First(r => r.orderN == 2);
            _changed.OnNext(Unit.Default);
        }

        private static RegionRef Region(int order, int completed) => new()
        {
            id = new EntityRefId("region_" + order), orderN = order, nameLid = "LID_REGION_" + order,
            rooms = Enumerable.Range(1, 5).Select(i => new RoomRef { id = new EntityRefId($"room_r{order}_{i}") }).ToList(),
            previewImage = "preview_region_" + order,
        };

        /// <summary>
        /// Each region has five rooms, so these values mean 5 of 5, 2 of 5 and 0 of 5.
        /// </summary>
        private static int Completed(RegionRef region) => region.orderN switch { 1 => 5, 2 => 2, _ => 0 };

        public Observable<Unit> changed => _changed;
        public IReadOnlyList<RegionRef> ListRegions() => _regions;
        public RegionRef? GetSelectedRegion() => _selected;

        public void SetSelectedRegion(RegionRef region)
        {
            EngineLog.Info("Regions scene: selected " + region.id);
            // Stored before the signal, so a subscriber that calls GetSelectedRegion in response
            // sees the new region.
            _selected = region;
            _changed.OnNext(Unit.Default);
        }

        public bool IsRegionUnlocked(RegionRef region) => region.orderN <= 2;
        public int GetRegionActualProgress(RegionRef region) => Completed(region);
    }
}
