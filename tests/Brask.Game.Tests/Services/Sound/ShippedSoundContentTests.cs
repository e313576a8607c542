/*
 * Checks the registered sound content for gaps and plays part of it on a simulated clock. The
 * constructor registers the content in a fresh world, and the manager is built from it on first
 * use. One group of tests gathers sound ids from the design records, the battle's SoundConfig and
 * the game's source text, and requires each to be among the ids the manager offers. The others
 * load every effect, follow the menu music through its loop, and read a clip from a wave file
 * written by the test.
 */
using Brask.Game.Services.Sound;
using Platform.Engine;
using Platform.Engine.Audio;

namespace Brask.Game.Tests.Services.Sound;

/// <summary>The sound content shipped in the build, played headless without a sound device.</summary>
[Collection(EngineCollection.Name)]
public sealed class ShippedSoundContentTests : IDisposable
{
    private readonly World _world = new();
    /// <summary>
    /// Starts out empty, so a clip has data from here only if a test writes its file.
    /// </summary>
    private readonly string _clips = Directory.CreateTempSubdirectory("brask-clips-").FullName;
    private SoundManagerImplementation? _manager;

    public ShippedSoundContentTests()
    {
        // A fixed seed makes random choices repeat from run to run, and the reset drops music left
        // in static state by an earlier test.
        SoundRandom.Seed(3);
        MusicPlayerImplementation.ResetShared();
        SoundContent.Register(_world.Resources, _clips);
    }

    public void Dispose()
    {
        // Null when the test never asked for the manager. It is shut down while the world it plays
        // in still exists.
        _manager?.Shutdown();
        MusicPlayerImplementation.ResetShared();
        _world.Dispose();
        Directory.Delete(_clips, true);
    }

    private SoundManagerImplementation Manager =>
        _manager ??= new SoundManagerImplementation(new SoundManagerConfiguration(SoundManagerConfiguration.DATA_ASSET_PATH, new ResourceLoader()), new ResourceLoader());

    [Fact]
    public void Every_configured_effect_loads_with_all_its_clips()
    {
        var ids = Manager.GetAvalibleEffects().ToList();
        Assert.Contains("music_menu", ids);
        Assert.Contains("music_battle", ids);
        Assert.Contains("sfx_fire_pistol", ids);
        Assert.Contains("sfx_ui_tap", ids);
        foreach (var id in ids)
        {
            // Disposed at the end of each pass, so the checks below run while an effect of this id
            // is still held.
            using var effect = Manager.GetEffect(id);
            Assert.NotNull(effect);
            var path = new SoundManagerConfiguration(SoundManagerConfiguration.DATA_ASSET_PATH, new ResourceLoader()).GetConfigurationAssetPath(id)!;
            var config = new ResourceLoader().Load<SampleEffectConfiguration>(path)!;
            Assert.Empty(config.clip.MissingClips);
            Assert.All(config.tags, t => Assert.Contains(t, new[] { "sound", "music" }));
        }
        Assert.NotNull(_world.Resources.Load<TextAsset>("Conf/loggingSettings"));
    }

    /// <summary>
    /// The compiler fills in this source file's path, and four steps up from its folder lead to the
    /// repository root. Moving the file to another depth breaks the scans, as does running the
    /// tests where the sources are not at the path they were built from.
    /// </summary>
    private static string Repo([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", ".."));

    [Fact]
    public void Every_sound_id_the_design_data_names_has_an_effect()
    {
        var ids = Manager.GetAvalibleEffects().ToHashSet();
        // Takes whole quoted strings such as "sfx_fire_pistol" from the raw text, wherever in a
        // record they stand. The name sfx_config also fits the pattern and is left out by hand.
        var named = Directory.EnumerateFiles(Path.Combine(Repo(), "content", "records"), "*.json", SearchOption.AllDirectories)
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), "\"(sfx_[a-z0-9_]+)\"").Select(m => m.Groups[1].Value))
            .Where(id => id != "sfx_config")
            .ToHashSet();
        // An empty set would pass the next check, so a scan that finds nothing has to fail here.
        Assert.NotEmpty(named);
        Assert.Empty(named.Except(ids));
    }

    [Fact]
    public void Every_sound_id_the_battle_sound_configuration_names_has_an_effect()
    {
        // Read as the battle reads it: every string field holds a sound id.
        var config = (Brask.Game.Battle.Loop.SoundConfig)Brask.Game.Battle.Loop.ConfigAssetLoader.LoadEmbedded("SoundConfig")!.Data;
        var named = typeof(Brask.Game.Battle.Loop.SoundConfig).GetFields()
            .Where(f => f.FieldType == typeof(string))
            .Select(f => (field: f.Name, id: (string)f.GetValue(config)!))
            .ToList();
        // Proves that reflection found the fields; without any, the checks below would pass on an
        // empty list.
        Assert.Contains(named, n => n.field == "runStepOwnSFX");
        Assert.All(named, n => Assert.False(string.IsNullOrEmpty(n.id), n.field + " names no sound"));
        var ids = Manager.GetAvalibleEffects().ToHashSet();
        Assert.Empty(named.Where(n => !ids.Contains(n.id)).Select(n => $"{n.id} ({n.field})"));
    }

    // Where the game's code names a sound: a call that plays or binds one by a literal id, and the constants and
    // fields that hold one.
    private static readonly System.Text.RegularExpressions.Regex[] CodeSoundIds =
    [
        new("\\b(?:PlaySfx|PlaySfxSafe|PlaySfxInstance|CreatePlaySFxEvent|GetEffect|GetEffectInstance|BindSoundToObservable|BindSoundToObjectEnablement)\\(\\s*(?:[\\w.?!]+\\s*,\\s*)?\"([A-Za-z0-9_]+)\""),
        new("\\b\\w*(?:SFX|Sfx|SoundId|MusicId)\\w*\\s*=\\s*\"([A-Za-z0-9_]+)\""),
    ];

    [Fact]
    public void Every_sound_id_the_code_names_has_an_effect()
    {
        var ids = Manager.GetAvalibleEffects().ToHashSet();
        var sep = Path.DirectorySeparatorChar;
        // Searches the text, so an id in a comment counts while one put together at run time is
        // not seen. The first pattern allows one plain argument before the literal:
        // PlaySfx(manager, "shot") gives shot. The second takes a literal assigned to a name
        // containing SFX, Sfx, SoundId or MusicId.
        var named = Directory.EnumerateFiles(Path.Combine(Repo(), "game"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}obj{sep}") && !f.Contains($"{sep}bin{sep}"))
            .SelectMany(f => CodeSoundIds.SelectMany(r => r.Matches(File.ReadAllText(f))).Select(m => (id: m.Groups[1].Value, file: Path.GetFileName(f))))
            .ToList();
        // The ids the region run, the HUD and the menus ask for.
        Assert.Contains(named, n => n.id == "GameplayMusic");
        Assert.Contains(named, n => n.id == "MainTap");
        Assert.Contains(named, n => n.id == Brask.Game.Ui.Meta.Landing.LandingScreenContentViewModel.MenuMusicId);
        Assert.Empty(named.Where(n => !ids.Contains(n.id)).Select(n => $"{n.id} ({n.file})").Distinct());
    }

    [Fact]
    public void The_menu_music_plays_and_its_time_advances_without_a_sound_device()
    {
        var player = new MusicPlayerImplementation(Manager);
        player.Play("music_menu", false);
        // Sixty frames of 1/60 s make one simulated second, and the ranges leave a tenth either
        // way for frame rounding.
        _world.Step(60, 1.0 / 60);
        var music = MusicPlayerImplementation.currentMusic!;
        Assert.True(music.isPlaying);
        var source = Assert.Single(Manager.SourcesOf("music_menu"));
        var t = source.time;
        Assert.InRange(t, 0.9f, 1.1f);
        _world.Step(60, 1.0 / 60);
        Assert.InRange(source.time - t, 0.9f, 1.1f);
        // The loop wraps at the clip length and keeps playing.
        _world.Step(8 * 60, 1.0 / 60);
        Assert.True(music.isPlaying);
        // Ten seconds have passed in all, yet the position is back near 2 s, so the last 8 s were
        // a whole number of loops.
        Assert.InRange(source.time, 1.5f, 2.5f);
    }

    [Fact]
    public void Built_clips_are_read_from_their_folder()
    {
        // A 44-byte header and 2205 mono 16-bit samples, left at zero for silence. At 22050
        // samples a second that lasts 0.1 s, the length checked below. The casts to short matter
        // because they make GetBytes give the two-byte fields of the header.
        var wav = new byte[44 + 2205 * 2];
        "RIFF"u8.CopyTo(wav);
        BitConverter.GetBytes(36 + 2205 * 2).CopyTo(wav, 4);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BitConverter.GetBytes(16).CopyTo(wav, 16);
        BitConverter.GetBytes((short)1).CopyTo(wav, 20);
        BitConverter.GetBytes((short)1).CopyTo(wav, 22);
        BitConverter.GetBytes(22050).CopyTo(wav, 24);
        BitConverter.GetBytes(44100).CopyTo(wav, 28);
        BitConverter.GetBytes((short)2).CopyTo(wav, 32);
        BitConverter.GetBytes((short)16).CopyTo(wav, 34);
        "data"u8.CopyTo(wav.AsSpan(36));
        BitConverter.GetBytes(2205 * 2).CopyTo(wav, 40);
        // The folder was registered while still empty, so the file's bytes can only be picked up
        // after that.
        File.WriteAllBytes(Path.Combine(_clips, "ui_click.wav"), wav);
        var clip = _world.Resources.Load<AudioClip>("Sound/Clips/ui_click")!;
        Assert.NotNull(clip.Data);
        Assert.Equal(0.1f, clip.Length, 3);
        // Without a file the clip still loads as an object, but its Data is null.
        Assert.Null(_world.Resources.Load<AudioClip>("Sound/Clips/ui_open")!.Data);
    }
}
