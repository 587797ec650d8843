/*
 * Works out a sound's type, channel count, rate and length from the container's headers, without
 * decoding any audio. Read picks a parser by the leading signature, and AudioClip.FromBytes turns
 * the result into a clip. Both parsers walk the byte array with a moving offset, gather values as
 * they go and judge them mostly after the walk, so a file cut short can still give a result.
 * Failure is a null result with the reason in the error text, not an exception for malformed
 * content.
 */
using System.Buffers.Binary;

namespace Tovrin.Platform;

/// <summary>Channels, rate and exact sample count from an OGG Vorbis or WAV file's headers, in managed code.</summary>
internal static class AudioFileInfo
{
    internal readonly record struct Info(AudioFileType Type, int Channels, int Frequency, long Samples);

    public static Info? Read(byte[] data, out string? error)
    {
        error = null;
        if (data.Length >= 4 && data[0] == 'O' && data[1] == 'g' && data[2] == 'g' && data[3] == 'S') return ReadOgg(data, out error);
        if (data.Length >= 12 && Tag(data, 0, "RIFF") && Tag(data, 8, "WAVE")) return ReadWav(data, out error);
        error = "neither OGG nor WAV";
        return null;
    }

    /// <summary>
    /// Returns false when the tag would run past the end of the array, so callers can probe at any
    /// non-negative offset without their own length check.
    /// </summary>
    private static bool Tag(byte[] d, int at, string tag)
    {
        if (at + tag.Length > d.Length) return false;
        for (int i = 0; i < tag.Length; i++) if (d[at + i] != tag[i]) return false;
        return true;
    }

    // ---- OGG: pages of "OggS" + version + flags + granule (int64) + serial + sequence + CRC + segment table.
    // The Vorbis identification packet starts the stream (channels, rate); the last page of that stream with a granule
    // position gives the total sample frames.

    private const int PageHeader = 27;

    private static Info? ReadOgg(byte[] d, out string? error)
    {
        error = null;
        int pos = 0;
        int channels = 0, rate = 0;
        uint serial = 0;
        bool haveStream = false;
        long lastGranule = -1;
        while (pos + PageHeader <= d.Length)
        {
            if (!Tag(d, pos, "OggS") || d[pos + 4] != 0)
            {
                // Searching from one byte further on guarantees progress. With no later capture
                // pattern the result is the array length, which ends the loop.
                pos = NextCapture(d, pos + 1);
                continue;
            }
            int segments = d[pos + 26];
            int bodyStart = pos + PageHeader + segments;
            if (bodyStart > d.Length) break;
            int bodyLength = 0;
            // The segment table holds one length byte per segment, and their sum is the body size.
            // Two segments of 255 and 45 give a 300-byte body, so the page spans 27 + 2 + 300 =
            // 329 bytes.
            for (int i = 0; i < segments; i++) bodyLength += d[pos + PageHeader + i];
            int end = bodyStart + bodyLength;
            // A page cut off by the end of the file ends the walk, and the granule of the last
            // complete page stands.
            if (end > d.Length) break;
            if (!CrcMatches(d, pos, end))
            {
                // "OggS" can also occur by chance inside audio data. The claimed length is not
                // trusted after a mismatch, so the search resumes just past this pattern instead
                // of at the computed end.
                pos = NextCapture(d, pos + 1);
                continue;
            }
            byte flags = d[pos + 5];
            long granule = BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(pos + 6));
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(pos + 14));
            if (!haveStream)
            {
                // Identification packet: 0x01 "vorbis", version, channels, rate, three bitrates, block sizes, framing.
                if ((flags & 2) != 0 && bodyLength >= 30 && d[bodyStart] == 1 && Tag(d, bodyStart + 1, "vorbis"))
                {
                    uint version = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(bodyStart + 7));
                    channels = d[bodyStart + 11];
                    // Capping before the cast keeps a huge unsigned rate from turning negative;
                    // zero is rejected below.
                    rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(bodyStart + 12)));
                    if (version != 0 || channels == 0 || rate <= 0 || (d[bodyStart + 29] & 1) == 0)
                    {
                        error = "bad Vorbis identification header";
                        return null;
                    }
                    serial = pageSerial;
                    haveStream = true;
                }
            }
            else if (pageSerial == serial && granule >= 0)
            {
                // Later pages overwrite earlier ones, so the final value is the stream's end
                // position. A granule of -1 marks a page on which no packet ends and is skipped.
                lastGranule = granule;
            }
            pos = end;
        }
        if (!haveStream) { error = "no Vorbis stream"; return null; }
        // With no granule after the identification page, the -1 start value becomes 0 samples.
        // Otherwise 96000 at 48000 Hz means two seconds.
        return new Info(AudioFileType.OggVorbis, channels, rate, Math.Max(0, lastGranule));
    }

    private static int NextCapture(byte[] d, int from)
    {
        int i = d.AsSpan(from).IndexOf("OggS"u8);
        return i < 0 ? d.Length : from + i;
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            // The byte starts in the top bits because this CRC shifts left, matching the lookup by
            // the running value's top byte in CrcMatches.
            uint r = i << 24;
            for (int k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            t[i] = r;
        }
        return t;
    }

    /// <summary>OGG's CRC-32 (polynomial 0x04C11DB7, no reflection, initial 0) over the page with its CRC field as zero.</summary>
    private static bool CrcMatches(byte[] d, int start, int end)
    {
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(start + 22));
        uint crc = 0;
        for (int i = start; i < end; i++)
        {
            byte b = i >= start + 22 && i < start + 26 ? (byte)0 : d[i];
            crc = (crc << 8) ^ CrcTable[((crc >> 24) ^ b) & 0xFF];
        }
        return crc == stored;
    }

    // ---- WAV: RIFF chunks; "fmt " gives the format, "data" the bytes (a truncated or streamed size is clamped to the
    // file), "fact" the sample count of compressed formats.

    private static Info? ReadWav(byte[] d, out string? error)
    {
        error = null;
        int pos = 12;
        int format = -1, channels = 0, rate = 0, blockAlign = 0;
        long dataBytes = -1, factSamples = -1;
        while (pos + 8 <= d.Length)
        {
            // Held as a long so that adding a size near 4 GB to the offset below cannot overflow.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(pos + 4));
            int body = pos + 8;
            long available = d.Length - body;
            if (Tag(d, pos, "fmt ") && size >= 16 && available >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 2));
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(body + 4)));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 12));
                // 0xFFFE is the extensible format: the real code is the first two bytes of the
                // sub-format GUID, 24 bytes into the chunk, hence the minimum of 26.
                if (format == 0xFFFE && size >= 26 && available >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 24));
            }
            else if (Tag(d, pos, "fact") && size >= 4 && available >= 4)
            {
                factSamples = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(body));
            }
            else if (Tag(d, pos, "data"))
            {
                dataBytes = Math.Min(size, available);
                if (size > available) break;
            }
            // Chunks are padded to an even length: a size of 5 moves on 8 + 5 + 1 = 14 bytes. The
            // cap at the file's length keeps the cast in range and ends the loop.
            pos = (int)Math.Min(d.Length, body + size + (size & 1));
        }
        if (format < 0) { error = "no fmt chunk"; return null; }
        if (channels == 0 || rate <= 0) { error = "bad fmt chunk"; return null; }
        if (dataBytes < 0) { error = "no data chunk"; return null; }
        long samples;
        if (format is 1 or 3) // PCM, IEEE float
        {
            if (blockAlign <= 0) { error = "bad block alignment"; return null; }
            // One block holds a sample for every channel, so 176400 bytes of 16-bit stereo (4 per
            // block) are 44100 frames. A partial last block is dropped.
            samples = dataBytes / blockAlign;
        }
        else if (factSamples >= 0) samples = factSamples;
        else { error = $"unsupported WAV format {format}"; return null; }
        return new Info(AudioFileType.Wav, channels, rate, samples);
    }
}
