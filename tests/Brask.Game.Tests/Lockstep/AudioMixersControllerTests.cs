/*
 * Checks how volumes between 0 and 1 travel through the controller into mixer parameters in
 * decibels and back, and how the mixer groups sound as a result. Most cases use a small mixer made
 * by hand, with a sound and a music group under its master. The last theory uses the shipped
 * configuration inside a world instead, and one further test covers the mock of the revive advert.
 */
using Brask.Game.Lockstep.Views;
using Platform.Engine.Audio;

namespace Brask.Game.Tests.Lockstep;

[Collection(EngineCollection.Name)]
public sealed class AudioMixersControllerTests
{
    private static (AudioMixersController controller, AudioMixer mixer) Make() => Make(out _);

    /// <summary>
    /// Builds a configuration with one entry per kind of volume, both on the same mixer, so a write
    /// that strays to the wrong parameter shows up. The music group is handed out because its
    /// resulting loudness can be read only from the group.
    /// </summary>
    private static (AudioMixersController controller, AudioMixer mixer) Make(out AudioMixerGroup musicGroup)
    {
        var mixer = new AudioMixer("Game");
        var sound = new AudioMixerGroup("Sound", mixer.Master);
        var music = new AudioMixerGroup("Music", mixer.Master);
        mixer.ExposeVolume("SoundVolume", sound);
        mixer.ExposeVolume("MusicVolume", music);
        musicGroup = music;
        var configuration = new AudioMixersConfiguration();
        configuration.SoundVolumeMixerParams.Add(new MixerParamNamePair { mixer = mixer, paramName = "SoundVolume" });
        configuration.MusicVolumeMixerParams.Add(new MixerParamNamePair { mixer = mixer, paramName = "MusicVolume" });
        return (new AudioMixersController(configuration), mixer);
    }

    [Theory]
    [InlineData(-0.2f, 0f, -80f)]
    [InlineData(0f, 0f, -80f)]
    [InlineData(0.5f, 0.5f, -40f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(1.5f, 1f, 0f)]
    public void A_volume_is_stored_clamped_and_written_linearly_in_decibels(float written, float stored, float db)
    {
        // The expected decibels are (stored - 1) * 80: 0.5 gives -40, and 1.5 is first clamped to
        // 1 and gives 0.
        var (controller, mixer) = Make();
        controller.SoundVolume = written;
        Assert.Equal(stored, controller.SoundVolume);
        Assert.True(mixer.GetFloat("SoundVolume", out var value));
        Assert.Equal(db, value);
        // The music parameter is left alone.
        mixer.GetFloat("MusicVolume", out var music);
        Assert.Equal(0f, music);
        Assert.Equal(1f, controller.MusicVolume);
    }

    [Theory]
    [InlineData(-40f, 0.5f)]
    [InlineData(-100f, 0f)]
    [InlineData(0f, 1f)]
    public void A_mixer_parameter_reads_back_as_a_volume(float db, float volume)
    {
        // The static reader needs no controller, only a mixer and a name. It turns the scale round
        // as 1 + db / 80, so -40 gives 0.5, while -100 would give -0.25 and is clamped to 0.
        var (_, mixer) = Make();
        mixer.SetFloat("MusicVolume", db);
        Assert.Equal(volume, AudioMixersController.GetVolumeFromMixerField(mixer, "MusicVolume"));
    }

    [Fact]
    public void Silence_mutes_the_group_and_an_entry_without_a_mixer_fails_the_write()
    {
        var (controller, mixer) = Make(out var music);
        controller.MusicVolume = 0.5f;
        // A volume of 0.5 is -40 dB, and 10^(-40 / 20) is 0.01 as a linear gain.
        Assert.Equal(0.01f, music.Volume, 4);
        controller.MusicVolume = 0f;
        // By the same formula -80 dB would leave 0.0001, but the group must be exactly silent at
        // the bottom of the scale.
        Assert.Equal(0f, music.Volume);
        var configuration = new AudioMixersConfiguration();
        configuration.SoundVolumeMixerParams.Add(new MixerParamNamePair { paramName = "SoundVolume" });
        var broken = new AudioMixersController(configuration);
        configuration.SoundVolumeMixerParams.Add(new MixerParamNamePair { mixer = mixer, paramName = "SoundVolume" });
        Assert.Throws<NullReferenceException>(() => broken.SoundVolume = 0.5f);
        // The value is stored before the entries are written; the entry after the broken one is not reached.
        Assert.Equal(0.5f, broken.SoundVolume);
        mixer.GetFloat("SoundVolume", out var untouched);
        // A write of 0.5 that got this far would have left -40 here.
        Assert.Equal(0f, untouched);
        Assert.False(mixer.SetFloat("Unknown", 0f));
    }

    [Fact]
    public async Task The_revive_advert_is_always_there_and_always_watched()
    {
        var ads = new GamePlayReviveAdsMock();
        Assert.True(ads.IsAvailable());
        for (var i = 0; i < 3; i++)
        {
            var shown = ads.Show();
            // Checked before the await, so a mock that merely finishes later does not pass.
            Assert.True(shown.IsCompletedSuccessfully);
            Assert.True(await shown);
        }
    }

    [Theory]
    [InlineData("sound")]
    [InlineData("music")]
    public void The_shipped_configuration_routes_sounds_and_music_so_each_switch_silences_its_own(string tag)
    {
        // The world is opened before the controller and the groups are asked for, as these come
        // from the shipped configuration and not from a mixer made here.
        using var world = new Platform.Engine.World();
        var controller = new AudioMixersController();
        var group = AudioMixersConfiguration.GroupFor(new[] { tag });
        var other = AudioMixersConfiguration.GroupFor(new[] { tag == "music" ? "sound" : "music" });
        Assert.NotNull(group);
        Assert.NotSame(group, other);
        Assert.Equal(1f, group.EffectiveVolume);
        if (tag == "music") controller.MusicVolume = 0f;
        else controller.SoundVolume = 0f;
        Assert.Equal(0f, group.EffectiveVolume);
        // Reading the effective volume of both groups catches a switch that mutes a parent they
        // share.
        Assert.Equal(1f, other!.EffectiveVolume);
    }
}
