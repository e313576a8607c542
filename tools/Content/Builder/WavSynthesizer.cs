// Part of the content builder, so the game's build can synthesise the clips; the tools' "sounds" command calls it too.
using System.Buffers.Binary;
using System.Text.Json;

namespace Brask.Tools.Sounds;

/// <summary>One clip to synthesise: a waveform swept from one pitch to another, with attack, decay and optional notes.</summary>
public sealed class ClipRecipe
{
    public string name { get; set; } = "";
    public float seconds { get; set; }
    /// <summary>"sine", "square" or "noise".</summary>
    public string waveform { get; set; } = "sine";
    public float startHz { get; set; }
    public float endHz { get; set; }
    /// <summary>Exponential decay per second; 0 keeps a steady level (loops).</summary>
    public float decay { get; set; }
    public float volume { get; set; } = 0.8f;
    public float attack { get; set; } = 0.005f;
    /// <summary>A melody: each note lasts <see cref="noteSeconds"/>, replacing the sweep.</summary>
    public float[]? notes { get; set; }
    public float noteSeconds { get; set; }
}

public sealed class ClipRecipes
{
    public int sampleRate { get; set; } = WavSynthesizer.SampleRate;
    public List<ClipRecipe> clips { get; set; } = new();
}

/// <summary>
/// Synthesises the game's sound clips as small 16-bit mono WAV files at 22,050 Hz from the recipes in
/// content/sound/clips.json. The noise is seeded by the clip name, so a rebuild writes the same bytes.
/// </summary>
public static class WavSynthesizer
{
    public const int SampleRate = 22050;

    public static ClipRecipes ReadRecipes(string path)
    {
        var recipes = JsonSerializer.Deserialize<ClipRecipes>(File.ReadAllText(path))
            ?? throw new InvalidDataException($"'{path}' holds no clip recipes.");
        foreach (var c in recipes.clips)
        {
            if (string.IsNullOrWhiteSpace(c.name) || c.name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || c.name.Contains(".."))
                throw new InvalidDataException($"'{path}' has a clip with the unusable name '{c.name}'.");
            if (!(c.seconds > 0) || c.seconds > 60)
                throw new InvalidDataException($"The clip '{c.name}' must last more than 0 and at most 60 seconds, not {c.seconds}.");
        }
        return recipes;
    }

    /// <summary>Writes "name.wav" for every recipe into the folder; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string recipesPath, string outputFolder)
    {
        var recipes = ReadRecipes(recipesPath);
        Directory.CreateDirectory(outputFolder);
        var written = new List<string>();
        foreach (var c in recipes.clips)
        {
            var path = Path.Combine(outputFolder, c.name + ".wav");
            File.WriteAllBytes(path, Wav(Synthesize(c, recipes.sampleRate), recipes.sampleRate));
            written.Add(path);
        }
        return written;
    }

    public static float[] Synthesize(ClipRecipe c, int sampleRate = SampleRate)
    {
        var n = (int)Math.Round(c.seconds * sampleRate);
        var samples = new float[n];
        var random = new Random(StableSeed(c.name));
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / sampleRate;
            double hz;
            double envelope;
            if (c.notes is { Length: > 0 } notes && c.noteSeconds > 0)
            {
                var k = (int)(t / c.noteSeconds) % notes.Length;
                hz = notes[k];
                var inNote = t % c.noteSeconds;
                envelope = Math.Min(1, inNote / Math.Max(c.attack, 1e-4)) * Math.Exp(-2.5 * inNote);
            }
            else
            {
                hz = c.startHz + (c.endHz - c.startHz) * (t / c.seconds);
                envelope = Math.Min(1, t / Math.Max(c.attack, 1e-4)) * Math.Exp(-c.decay * t);
            }
            phase += 2 * Math.PI * hz / sampleRate;
            var v = c.waveform switch
            {
                "noise" => random.NextDouble() * 2 - 1,
                "square" => Math.Sin(phase) >= 0 ? 1.0 : -1.0,
                _ => Math.Sin(phase),
            };
            samples[i] = (float)(v * envelope * c.volume);
        }
        // A short fade at both ends keeps loops from clicking.
        var edge = Math.Min(n / 2, sampleRate / 200);
        for (var i = 0; i < edge; i++)
        {
            var f = (float)i / edge;
            samples[i] *= f;
            samples[n - 1 - i] *= f;
        }
        return samples;
    }

    /// <summary>A RIFF WAVE file of 16-bit mono PCM.</summary>
    public static byte[] Wav(float[] samples, int sampleRate = SampleRate)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f));
        return bytes;
    }

    private static int StableSeed(string name)
    {
        unchecked
        {
            var h = 17;
            foreach (var ch in name) h = h * 31 + ch;
            return h;
        }
    }
}
