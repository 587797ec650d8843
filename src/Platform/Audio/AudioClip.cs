namespace Tovrin.Platform;

public enum AudioFileType { None, OggVorbis, Wav }

/// <summary>A sound: name, exact length, channels and rate, read from the file's headers without an audio device.
/// The file's bytes stay with the clip so a backend can decode them itself; a clip made in code has none.</summary>
public sealed class AudioClip : EngineObject
{
    /// <summary>Files a clip loads from, in the order they are tried.</summary>
    public static readonly string[] FileExtensions = { ".ogg", ".wav" };

    /// <summary>Extensions a caller may put on a clip's name; they all mean the file that ships (".mp3" → ".ogg").</summary>
    public static readonly string[] NameExtensions = { ".mp3", ".ogg", ".wav" };

    private AudioClip(string name, long samples, int channels, int frequency, AudioFileType type, byte[]? bytes)
    {
        Name = name;
        SampleCount = samples;
        Channels = channels;
        Frequency = frequency;
        FileType = type;
        SourceBytes = bytes;
    }

    /// <summary>Sample frames per channel.</summary>
    public long SampleCount { get; }
    public int Channels { get; }
    /// <summary>Samples per second.</summary>
    public int Frequency { get; }
    /// <summary>Seconds: <see cref="SampleCount"/> / <see cref="Frequency"/>.</summary>
    public float Length => (float)LengthSeconds;
    public double LengthSeconds => Frequency > 0 ? (double)SampleCount / Frequency : 0;

    public AudioFileType FileType { get; }
    /// <summary>The whole file (null for a clip made in code).</summary>
    public byte[]? SourceBytes { get; }
    /// <summary>The file's extension for decoders that need it (".ogg", ".wav"), or "".</summary>
    public string FileExtension => FileType switch { AudioFileType.OggVorbis => ".ogg", AudioFileType.Wav => ".wav", _ => "" };
    /// <summary>The content path it was loaded from (no extension), or null.</summary>
    public string? ResourcePath => Resources.PathOf(this);

    /// <summary>Backend's decoded sound (set by the backend).</summary>
    public object? BackendHandle { get; set; }

    /// <summary>A silent clip of a given length (tests, placeholders).</summary>
    public static AudioClip Create(string name, double seconds, int channels = 1, int frequency = 44100)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        return new AudioClip(name, (long)Math.Round(Math.Max(0, seconds) * frequency), channels, frequency, AudioFileType.None, null);
    }

    /// <summary>Reads an OGG Vorbis or WAV file; null with <paramref name="error"/> when it is neither or is damaged.</summary>
    public static AudioClip? FromBytes(byte[] bytes, string name, out string? error)
    {
        var info = AudioFileInfo.Read(bytes, out error);
        return info is null ? null : new AudioClip(name, info.Value.Samples, info.Value.Channels, info.Value.Frequency, info.Value.Type, bytes);
    }

    /// <summary>The file names to try for a clip name asked with or without an extension ("pop.mp3" → "pop.ogg", "pop.wav").</summary>
    public static IReadOnlyList<string> FileCandidates(string name)
    {
        var n = name;
        foreach (var e in NameExtensions)
            if (n.Length > e.Length && n.EndsWith(e, StringComparison.OrdinalIgnoreCase)) { n = n[..^e.Length]; break; }
        return FileExtensions.Select(e => n + e).ToArray();
    }

    /// <summary>The content loader: the clip's name is the last segment of its path, dots and spaces kept.</summary>
    internal static AudioClip? Load(Stream stream, string path)
    {
        var bytes = Resources.ReadAll(stream);
        var slash = path.LastIndexOf('/');
        var clip = FromBytes(bytes, slash >= 0 ? path[(slash + 1)..] : path, out var error);
        if (clip is null) Log.Warning($"Clip '{path}' is not readable: {error}");
        return clip;
    }
}
