/*
 * Streams samples out without holding the whole recording in memory. The constructor writes a
 * header with zero sizes to reserve its 44 bytes, Write converts samples through one reused buffer
 * and counts their bytes, and Dispose goes back to write the header again from that count. Buffer
 * and count are unlocked, so calls must not overlap.
 */
using System.Buffers.Binary;

namespace Gorge.Platform.Audio;

/// <summary>
/// Writes 16-bit PCM stereo at <see cref="AudioFormat.SampleRate"/> as a RIFF WAVE file. The sizes in the
/// header are filled in when the writer is disposed, so the stream must be seekable.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly Stream stream;
    private readonly bool ownsStream;
    private readonly byte[] buffer = new byte[AudioMixer.BlockFrames * AudioFormat.Channels * 2];
    private long dataBytes;
    private bool disposed;

    public WavWriter(Stream stream, bool ownsStream = true)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanSeek || !stream.CanWrite) throw new ArgumentException("A WAV file needs a writable, seekable stream.", nameof(stream));
        this.stream = stream;
        this.ownsStream = ownsStream;
        WriteHeader();
    }

    /// <summary>Frames written so far.</summary>
    public long FramesWritten => dataBytes / (AudioFormat.Channels * 2);

    /// <summary>Appends interleaved samples.</summary>
    public void Write(ReadOnlySpan<short> interleaved)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        while (!interleaved.IsEmpty)
        {
            // Counts samples, not frames, at two bytes each; a span longer than the buffer goes
            // out in several passes, and an empty one writes nothing.
            int n = Math.Min(interleaved.Length, buffer.Length / 2);
            for (int i = 0; i < n; i++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(i * 2), interleaved[i]);
            }

            stream.Write(buffer, 0, n * 2);
            dataBytes += n * 2;
            interleaved = interleaved[n..];
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        long end = stream.Position;
        // The header goes to absolute position 0, so the stream must be handed over at its start.
        stream.Position = 0;
        WriteHeader();
        // Leaves a stream the caller keeps positioned after the samples, not after the header.
        stream.Position = end;
        stream.Flush();
        if (ownsStream) stream.Dispose();
    }

    private void WriteHeader()
    {
        const int bytesPerFrame = AudioFormat.Channels * 2;
        Span<byte> h = stackalloc byte[HeaderBytes];
        // The size fields hold 32 bits: capping at 4294967251 keeps the sum below, at most
        // 4294967287, from wrapping.
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 400 data bytes give 436.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], AudioFormat.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioFormat.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioFormat.SampleRate * bytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], bytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        stream.Write(h);
    }
}
