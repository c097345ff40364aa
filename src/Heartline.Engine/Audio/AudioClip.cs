namespace Heartline.Engine;

/// <summary>
/// A sound asset: its format and length, and (for WAV files and clips made in code) its samples as
/// interleaved 16-bit PCM. Compressed files keep only their length and format headless; the host
/// decodes <see cref="SourcePath"/> itself.
/// </summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Interleaved samples, or null when the clip was not decoded (OGG).</summary>
    public short[]? Data { get; }
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Samples { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => Frequency > 0 ? Samples / (float)Frequency : 0f;
    /// <summary>The file the clip was loaded from, or null for a clip made in code.</summary>
    public string? SourcePath { get; }
    /// <summary>True when <see cref="Data"/> holds the samples.</summary>
    public bool IsDecoded => Data is not null;

    internal AudioClip(string name, int samples, int channels, int frequency, short[]? data, string? sourcePath)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        Data = data;
        SourcePath = sourcePath;
    }

    /// <summary>A clip made in code. Without data it is silence of the given length (enough for playback logic).</summary>
    public static AudioClip Create(string name, int samples, int channels, int frequency, short[]? data = null)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "a clip needs at least one channel");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), "the frequency must be positive");
        if (samples < 0) throw new ArgumentOutOfRangeException(nameof(samples), "the sample count cannot be negative");
        if (data is not null && data.Length != samples * channels)
            throw new ArgumentException($"expected {samples * channels} samples ({samples} frames × {channels} channels), got {data.Length}", nameof(data));
        return new AudioClip(name, samples, channels, frequency, data, null);
    }

    /// <summary>A silent clip of a length in seconds, for tests and placeholders.</summary>
    public static AudioClip CreateSilent(string name, float seconds, int frequency = 22050) =>
        Create(name, Math.Max(0, (int)MathF.Round(seconds * frequency)), 1, frequency);
}
