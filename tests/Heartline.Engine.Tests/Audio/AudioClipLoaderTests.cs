/*
 * Checks that WAV and Ogg files on disk become audio clips with the right format, length and
 * samples, and that broken files give an error naming the file and the fault. Wav, Pcm16 and
 * OggPage build the file bytes in memory, so a test can spoil a single field. Write puts the bytes
 * under a temporary "Audio" folder and Load runs the loader on that path directly. The last test
 * goes through Resources instead, with the same folder as content root.
 */
using System.Buffers.Binary;
using System.Text;

namespace Heartline.Engine.Tests.Audio;

public class AudioClipLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each one a folder of
    /// its own and parallel runs do not collide.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "heartline-audio-" + Guid.NewGuid().ToString("N"));

    public AudioClipLoaderTests() => Directory.CreateDirectory(Path.Combine(dir, "Audio"));

    public void Dispose()
    {
        // A file that is still held open must not fail a test that has otherwise passed, so a
        // failed delete is ignored.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Builds a WAV file around the given sample bytes. The optional arguments make broken
    /// variants: another format code, no data chunk, or a data size that differs from the bytes
    /// present.
    /// </summary>
    private static byte[] Wav(int channels, int rate, int bits, byte[] data, int format = 1, bool withData = true, int? declaredDataSize = null)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The size after "RIFF" is written as 0 and filled in at the end, once the total length is
        // known. The u8 literals write raw bytes, where a string would get a length prefix.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("LIST"u8); w.Write(3); w.Write("abc"u8); w.Write((byte)0); // an odd-sized chunk to skip, with its pad byte
        w.Write("fmt "u8); w.Write(16);
        w.Write((short)format); w.Write((short)channels); w.Write(rate);
        // Bytes per second, then bytes per sample frame: 22050 Hz, 2 channels and 16 bits give
        // 88200 and 4.
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        if (withData) { w.Write("data"u8); w.Write(declaredDataSize ?? data.Length); w.Write(data); }
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the 8 bytes of the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    private static byte[] Pcm16(params short[] samples)
    {
        var b = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), samples[i]);
        return b;
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(dir, "Audio", name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Calls the loader without a driver. The resource path it passes has no extension, while the
    /// file path keeps it.
    /// </summary>
    private static AudioClip Load(string path) =>
        (AudioClip)new AudioClipLoader().Load(path, "Audio/" + Path.GetFileNameWithoutExtension(path), typeof(AudioClip));

    [Fact]
    public void Wav_files_load_with_their_format_length_and_samples()
    {
        var mono = Load(Write("mono.wav", Wav(1, 8000, 16, Pcm16(0, 1000, -1000, short.MaxValue))));
        Assert.Equal(("mono", 1, 8000, 4), (mono.Name, mono.Channels, mono.Frequency, mono.Samples));
        Assert.Equal(4 / 8000f, mono.Length);
        Assert.Equal(new short[] { 0, 1000, -1000, short.MaxValue }, mono.Data);

        // Data is interleaved, but Samples counts per channel: 44100 values in two channels are
        // 22050 samples, or 1 s at this rate.
        var stereo = Load(Write("stereo.wav", Wav(2, 22050, 16, Pcm16(new short[22050 * 2]))));
        Assert.Equal((2, 22050, 1f), (stereo.Channels, stereo.Samples, stereo.Length));

        var eightBit = Load(Write("eight.wav", Wav(1, 11025, 8, new byte[] { 128, 255, 0 })));
        // 8-bit WAV is unsigned with silence at 128, so a byte b becomes (b − 128) × 256: 128
        // gives 0, 255 gives 32512 and 0 gives −32768.
        Assert.Equal(new short[] { 0, 127 << 8, -128 << 8 }, eightBit.Data);
    }

    [Fact]
    public void A_truncated_data_chunk_plays_what_is_there_and_says_so()
    {
        var warnings = new List<string>();
        Action<LogLevel, string> capture = (_, m) => warnings.Add(m);
        Log.Offered += capture;
        try
        {
            // The header promises 100 bytes but only 6 follow, which makes three 16-bit samples.
            var clip = Load(Write("cut.wav", Wav(1, 8000, 16, Pcm16(1, 2, 3), declaredDataSize: 100)));
            Assert.Equal(3, clip.Samples);
        }
        finally { Log.Offered -= capture; }
        Assert.Contains(warnings, w => w.Contains("cut.wav") && w.Contains("ends"));
    }

    /// <summary>
    /// File name, contents and a part of the expected message. The WAV rows go wrong in one respect
    /// each, so the message shows which check caught it.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles => new()
    {
        { "text.wav", Encoding.ASCII.GetBytes("hello, not a sound"), "not a WAV file" },
        { "nodata.wav", Wav(1, 8000, 16, Array.Empty<byte>(), withData: false), "missing the data chunk" },
        { "adpcm.wav", Wav(1, 8000, 4, new byte[8], format: 2), "unsupported encoding" },
        { "six.wav", Wav(6, 8000, 16, new byte[24]), "6 channels" },
        { "zero.wav", Wav(1, 0, 16, new byte[4]), "invalid sample rate" },
        { "text.ogg", Encoding.ASCII.GetBytes("hello, not a sound at all, really not"), "not an Ogg file" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_files_are_reported_with_the_file_and_the_fault(string name, byte[] bytes, string fault)
    {
        var path = Write(name, bytes);
        var e = Assert.Throws<ContentException>(() => Load(path));
        Assert.Contains(fault, e.Message);
        Assert.Equal("Audio/" + name, e.File); // the resource path, not where the game is installed
    }

    /// <summary>
    /// Builds one Ogg page: a 27-byte header, the segment table, then the body. The checksum field
    /// is left at zero, so these pages suit only a reader that does not verify it.
    /// </summary>
    private static byte[] OggPage(long granule, int serial, int sequence, byte[] body)
    {
        var segments = new List<byte>();
        int left = body.Length;
        // Sizes are stored as runs of 255 closed by a smaller value: 300 becomes 255, 45. An exact
        // 255 becomes 255, 0, because without the closing entry the packet would count as
        // continued on the next page.
        while (left >= 255) { segments.Add(255); left -= 255; }
        segments.Add((byte)left);
        var page = new byte[27 + segments.Count + body.Length];
        "OggS"u8.CopyTo(page);
        // Flag 2 marks the first page of a stream.
        page[5] = (byte)(sequence == 0 ? 2 : 0);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteInt32LittleEndian(page.AsSpan(14), serial);
        BinaryPrimitives.WriteInt32LittleEndian(page.AsSpan(18), sequence);
        page[26] = (byte)segments.Count;
        segments.CopyTo(page, 27);
        body.CopyTo(page, 27 + segments.Count);
        return page;
    }

    [Fact]
    public void Ogg_vorbis_files_give_their_length_from_the_last_page()
    {
        // The Vorbis identification header: type 1, the word "vorbis", a version left at 0, the
        // channel count at byte 11 and the sample rate at byte 12.
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = 2;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), 44100);
        // The last page's position gives the length: 66150 / 44100 = 1.5 s. The −1 is Ogg's mark
        // for a page on which no packet ends, so it must not be taken as a position.
        var file = OggPage(0, 7, 0, id)
            .Concat(OggPage(-1, 7, 1, new byte[300]))
            .Concat(OggPage(44100, 7, 2, new byte[400]))
            .Concat(OggPage(66150, 7, 3, new byte[10])).ToArray();
        var clip = Load(Write("bg.ogg", file));
        Assert.Equal((2, 44100, 66150, 1.5f), (clip.Channels, clip.Frequency, clip.Samples, clip.Length));
        Assert.False(clip.IsDecoded);
        Assert.Equal(Path.Combine(dir, "Audio", "bg.ogg"), clip.SourcePath);

        // Removes half of the last page's 10-byte body, so its segment table promises more than
        // the file holds.
        var cut = Write("cut.ogg", file[..^5]);
        Assert.Contains("ends inside a page", Assert.Throws<ContentException>(() => Load(cut)).Message);
    }

    [Fact]
    public void Clips_load_by_resource_path_and_a_missing_one_is_null()
    {
        using var driver = new HeadlessDriver(contentRoot: dir);
        using var current = driver.Enter();
        Write("button.wav", Wav(1, 8000, 16, Pcm16(new short[800])));
        var clip = Resources.Load<AudioClip>("Audio/button");
        Assert.NotNull(clip);
        Assert.Equal(0.1f, clip!.Length, 4);
        // A second load returns the same clip object, so callers share one instance.
        Assert.Same(clip, Resources.Load<AudioClip>("Audio/button"));
        Assert.Null(Resources.Load<AudioClip>("Audio/none"));
    }
}
