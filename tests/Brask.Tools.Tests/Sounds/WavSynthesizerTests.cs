/*
 * Checks the path from sound recipes in JSON to WAV files, both through WavSynthesizer directly
 * and through the sounds command. The shipped recipes are read from the repository, written as
 * clips to a temporary folder and loaded back with AudioClip, so the writer is tested against the
 * engine's own reader. Bad recipes and bad options must produce errors that name the culprit.
 */
using Brask.Tools.Sounds;
using Platform.Engine.Audio;

namespace Brask.Tools.Tests.Sounds;

public sealed class WavSynthesizerTests
{
    /// <summary>
    /// The compiler fills in the path of this source file when the argument is left out. Three
    /// levels up from its folder, tests/Brask.Tools.Tests/Sounds, is the repository root, so the
    /// sources must still be at the path they were compiled from.
    /// </summary>
    private static string Repo([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    [Fact]
    public void Every_shipped_recipe_becomes_a_22050_Hz_mono_clip_of_its_length_and_the_same_bytes_each_time()
    {
        var recipes = Path.Combine(Repo(), "content", "sound", "clips.json");
        var dir = Directory.CreateTempSubdirectory("brask-synth-").FullName;
        try
        {
            var files = WavSynthesizer.WriteAll(recipes, dir);
            var parsed = WavSynthesizer.ReadRecipes(recipes);
            Assert.Equal(parsed.clips.Count, files.Count);
            foreach (var recipe in parsed.clips)
            {
                var bytes = File.ReadAllBytes(Path.Combine(dir, recipe.name + ".wav"));
                var clip = AudioClip.FromWav(recipe.name, bytes);
                Assert.Equal(22050, clip.Frequency);
                Assert.Equal(1, clip.Channels);
                // The last argument is a number of decimal places, so the length has to agree to
                // about a millisecond. An exact match is impossible when the length is not a whole
                // number of samples.
                Assert.Equal(recipe.seconds, clip.Length, 3);
                // One sample above 0.01 is enough to rule out a silent clip.
                Assert.Contains(clip.Data!, s => Math.Abs(s) > 0.01f);
                // Synthesizing the recipe again must give the file's exact bytes, so the result
                // may not depend on the time or on an unseeded random source.
                Assert.Equal(bytes, WavSynthesizer.Wav(WavSynthesizer.Synthesize(recipe)));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The first name would lead out of the output folder if it were used as a file name, and the
    /// second clip has no length.
    /// </summary>
    [Theory]
    [InlineData("{\"clips\":[{\"name\":\"../x\",\"seconds\":1}]}", "unusable name")]
    [InlineData("{\"clips\":[{\"name\":\"x\",\"seconds\":0}]}", "'x' must last")]
    public void Bad_recipes_are_named(string json, string message)
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, json);
            Assert.Contains(message, Assert.Throws<InvalidDataException>(() => WavSynthesizer.ReadRecipes(path)).Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_sounds_command_writes_every_clip_and_names_a_bad_option()
    {
        var dir = Directory.CreateTempSubdirectory("brask-sounds-").FullName;
        try
        {
            var output = new StringWriter();
            var error = new StringWriter();
            var recipes = Path.Combine(Repo(), "content", "sound", "clips.json");
            Assert.Equal(0, new SoundsTool().Run(["--recipes", recipes, "--out", dir], output, error));
            Assert.Equal(WavSynthesizer.ReadRecipes(recipes).clips.Count, Directory.GetFiles(dir, "*.wav").Length);
            // Exit code 2 stands for a bad option, while the missing recipe file below gives 1.
            Assert.Equal(2, new SoundsTool().Run(["--loud"], output, error));
            Assert.Contains("--loud", error.ToString());
            Assert.Equal(1, new SoundsTool().Run(["--recipes", Path.Combine(dir, "missing.json"), "--out", dir], output, error));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
