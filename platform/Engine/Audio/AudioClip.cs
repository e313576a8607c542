/*
 * Holds sound samples with their format, or just a format and length for a silent clip. Instances
 * come from the static factories, which share the private constructor; FromWav decodes the file to
 * floats and passes them to Create, whose checks then apply as well. The properties have no
 * setters, so a clip's timing is fixed once it is made.
 */
using System.Buffers.Binary;

namespace Platform.Engine.Audio;

/// <summary>
/// Sound data: interleaved float samples in -1..1 at a sample rate. Clips made without data (a length alone)
/// play silently but keep their timing, which is all the headless engine needs.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>
    /// Stores its arguments as given, so checks belong in the factories. The sample count is per
    /// channel, not the length of the array.
    /// </summary>
    private AudioClip(string name, int frequency, int channels, int samplesPerChannel, float[]? data) : base(name)
    {
        Frequency = frequency;
        Channels = channels;
        Samples = samplesPerChannel;
        Data = data;
    }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int Samples { get; }

    /// <summary>Seconds.</summary>
    public float Length => Frequency <= 0 ? 0f : (float)Samples / Frequency;

    /// <summary>Interleaved samples, or none for a silent timing-only clip.</summary>
    public float[]? Data { get; }

    /// <summary>
    /// The array is kept, not copied, so later changes by the caller show in Data.
    /// </summary>
    public static AudioClip Create(string name, float[] data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip needs at least one channel.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip needs a positive sample rate.");
        // Integer division drops an incomplete last frame from the count: 7 floats in 2 channels
        // give 3 samples per channel.
        return new AudioClip(name, frequency, channels, data.Length / channels, data);
    }

    /// <summary>A clip of the given length with no sample data.</summary>
    public static AudioClip CreateSilent(string name, float lengthSeconds, int frequency = 22050)
    {
        // Written as a negated comparison so that NaN is refused too.
        if (!(lengthSeconds >= 0)) throw new ArgumentOutOfRangeException(nameof(lengthSeconds), lengthSeconds, "A clip length must be zero or more seconds.");
        // Rounds to whole samples, so Length may differ slightly from the request; 0.5 seconds at
        // 22050 gives 11025 samples.
        return new AudioClip(name, frequency, 1, (int)Math.Round(lengthSeconds * frequency), null);
    }

    /// <summary>Reads a RIFF WAVE file of 8- or 16-bit PCM; anything else fails naming what was found.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> bytes)
    {
        // The length test comes first so that the slices stay in range. Bytes 4 to 7, the RIFF
        // size, are not checked.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{name}' is not a WAVE file.");
        int channels = 0, rate = 0, bits = 0, format = 0;
        var pos = 12;
        // Walks the chunks, each an id and a size of 4 bytes; fewer than 8 bytes left over end the
        // walk.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            if (size < 0 || body + size > bytes.Length) throw new InvalidDataException($"'{name}' has a chunk running past the end of the file.");
            // The last field read ends at byte 16 of the body, hence the minimum size.
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format chunk must come before the data; otherwise format is still 0 and the
                // file is refused.
                if (format != 1 || (bits != 8 && bits != 16) || channels <= 0 || rate <= 0)
                    throw new InvalidDataException($"'{name}' is not 8- or 16-bit PCM (format {format}, {bits} bits, {channels} channels).");
                var data = bytes.Slice(body, size);
                // An odd last byte of 16-bit data is ignored.
                var count = bits == 16 ? data.Length / 2 : data.Length;
                var samples = new float[count];
                // 16-bit samples are signed, so -32768 becomes -1; 8-bit ones are unsigned around
                // 128, so 0 becomes -1 and 128 becomes 0.
                for (var i = 0; i < count; i++)
                    samples[i] = bits == 16
                        ? BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768f
                        : (data[i] - 128) / 128f;
                return Create(name, samples, channels, rate);
            }
            // Chunks are padded to even length: a size of 5 moves on by 6. Unknown chunks are
            // skipped this way.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"'{name}' has no data chunk.");
    }
}
