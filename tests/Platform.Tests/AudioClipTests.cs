/*
 * Checks how audio files become clips: reading facts from Ogg Vorbis and WAV bytes, refusing
 * damaged data, and finding clips by resource name. Decoding tests pass fixture bytes straight to
 * AudioClip.FromBytes, which returns null and an error text on failure. Lookup tests put the same
 * bytes into the in-memory content source under chosen paths, then go through Resources, so the
 * names and extensions there are independent of the fixture's own.
 */
using Tovrin.Platform.Testing;

namespace Tovrin.Platform.Tests;

internal static class AudioFixtures
{
    /// <summary>
    /// Fixtures are read from beside the test binaries, so a new file must also be copied to the
    /// output folder. Each call returns a fresh array that a test may alter.
    /// </summary>
    public static byte[] Bytes(string file) =>
        File.ReadAllBytes(System.IO.Path.Combine(AppContext.BaseDirectory, "Fixtures", "Audio", file));
}

[Collection("engine")]
public class AudioClipTests : IDisposable
{
    private readonly MemoryContentSource content = new();
    private readonly HeadlessHost host;

    public AudioClipTests() => host = new HeadlessHost(content: content);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Samples are counted per channel: the stereo Good job!.ogg has 55125 at 44100 Hz, which is
    /// 1.25 s and not half of that.
    /// </summary>
    [Theory]
    [InlineData("tone.ogg", 11025L, 22050, 1, AudioFileType.OggVorbis)]
    [InlineData("Good job!.ogg", 55125L, 44100, 2, AudioFileType.OggVorbis)]
    [InlineData("noise.ogg", 33075L, 22050, 1, AudioFileType.OggVorbis)]
    [InlineData("click.wav", 2400L, 8000, 1, AudioFileType.Wav)]
    [InlineData("Mr. Fox.wav", 2205L, 11025, 2, AudioFileType.Wav)]
    [InlineData("float.wav", 4000L, 16000, 1, AudioFileType.Wav)]
    public void Facts_come_from_the_file_headers(string file, long samples, int rate, int channels, AudioFileType type)
    {
        var clip = AudioClip.FromBytes(AudioFixtures.Bytes(file), "x", out var error);
        Assert.Null(error);
        Assert.NotNull(clip);
        Assert.Equal(samples, clip!.SampleCount);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(type, clip.FileType);
        // The cast avoids integer division, which would turn 11025 / 22050 into 0 instead of 0.5.
        Assert.Equal((double)samples / rate, clip.LengthSeconds, 9);
        Assert.NotNull(clip.SourceBytes);
    }

    [Fact]
    public void Damaged_files_are_refused_with_a_reason()
    {
        var ogg = AudioFixtures.Bytes("tone.ogg");
        var badHeader = (byte[])ogg.Clone();
        badHeader[40] ^= 0xFF;   // inside the identification page: its CRC no longer matches
        // Thirty bytes end before the 44 that a plain PCM WAV header takes, so the format and data
        // information is incomplete.
        var truncatedWav = AudioFixtures.Bytes("click.wav")[..30];
        // The other two cases are bytes with no known signature and a RIFF/WAVE header with no
        // chunks after it. Each must yield both a null clip and a reason.
        foreach (var bytes in new[] { new byte[] { 1, 2, 3 }, badHeader, truncatedWav, "RIFF\0\0\0\0WAVE"u8.ToArray() })
        {
            Assert.Null(AudioClip.FromBytes(bytes, "x", out var error));
            Assert.False(string.IsNullOrEmpty(error));
        }
    }

    [Fact]
    public void A_damaged_last_page_leaves_the_length_of_the_pages_before_it()
    {
        var ogg = AudioFixtures.Bytes("noise.ogg");
        var full = AudioClip.FromBytes(ogg, "x", out _)!;
        // An Ogg stream's length comes from the sample position stored in its last page. Cutting
        // ten bytes leaves that page incomplete, so the position of an earlier page counts: the
        // clip still loads, but shorter.
        var cut = AudioClip.FromBytes(ogg[..^10], "x", out _)!;
        Assert.True(cut.SampleCount > 0 && cut.SampleCount < full.SampleCount);
    }

    [Fact]
    public void Names_with_mp3_or_no_extension_load_the_shipped_file_once()
    {
        content.Add("Sounds/Gameplay/pop.ogg", AudioFixtures.Bytes("tone.ogg"))
               .Add("Sounds/Gameplay/Right 1.wav", AudioFixtures.Bytes("click.wav"))
               .Add("Sounds/Gameplay/ProblemStatement/Lets build words with Tovrin!.ogg", AudioFixtures.Bytes("Good job!.ogg"))
               .Add("Sounds/Mr. Fox.wav", AudioFixtures.Bytes("Mr. Fox.wav"));

        // Only pop.ogg exists; the requested .mp3 is dropped and the shipped formats are tried.
        // All spellings, whatever the case of the extension, must give the same cached object and
        // a resource path without extension.
        var pop = Resources.Load<AudioClip>("Sounds/Gameplay/pop.mp3");
        Assert.NotNull(pop);
        Assert.Equal("pop", pop!.Name);
        Assert.Same(pop, Resources.Load<AudioClip>("Sounds/Gameplay/pop"));
        Assert.Same(pop, Resources.Load<AudioClip>("Sounds/Gameplay/pop.MP3"));
        Assert.Equal("Sounds/Gameplay/pop", pop.ResourcePath);

        var right = Resources.Load<AudioClip>("Sounds/Gameplay/Right 1.mp3");
        Assert.Equal(("Right 1", AudioFileType.Wav), (right!.Name, right.FileType));
        Assert.Equal("Lets build words with Tovrin!", Resources.Load<AudioClip>("Sounds/Gameplay/ProblemStatement/Lets build words with Tovrin!.mp3")!.Name);
        // The dot in Mr. Fox does not start an audio extension, so nothing may be cut from the
        // name.
        Assert.Equal("Mr. Fox", Resources.Load<AudioClip>("Sounds/Mr. Fox")!.Name);
        // Ogg is tried before WAV, so it wins when both exist.
        Assert.Equal(new[] { "x y.ogg", "x y.wav" }, AudioClip.FileCandidates("x y.mp3"));
    }

    [Fact]
    public void Missing_or_unreadable_clips_are_null_and_a_folder_loads_in_path_order()
    {
        // Files are added out of order so that the sorted result cannot come from insertion order.
        // The five bytes of broken.ogg are fewer than an Ogg page header needs, and notes.txt is
        // not an audio file.
        content.Add("Sounds/Appreciation/Well done.ogg", AudioFixtures.Bytes("tone.ogg"))
               .Add("Sounds/Appreciation/Amazing.wav", AudioFixtures.Bytes("click.wav"))
               .Add("Sounds/Appreciation/broken.ogg", new byte[] { 0x4F, 0x67, 0x67, 0x53, 0 })
               .Add("Sounds/Appreciation/notes.txt", "not a clip")
               .Add("Sounds/Appreciation/Great!.ogg", AudioFixtures.Bytes("tone.ogg"));

        Assert.NotNull(Resources.Load<AudioClip>("Sounds/Appreciation/Amazing"));
        Assert.Null(Resources.Load<AudioClip>("Sounds/Appreciation/Nope.mp3"));
        // An unreadable clip gives null like a missing one, but also logs a warning naming it.
        // Loading the folder leaves it out and returns the others.
        Assert.Null(Resources.Load<AudioClip>("Sounds/Appreciation/broken"));
        Assert.True(host.Logged(LogLevel.Warning, "broken"));
        Assert.Equal(new[] { "Amazing", "Great!", "Well done" },
            Resources.LoadAll<AudioClip>("Sounds/Appreciation").Select(c => c.Name));
    }
}
