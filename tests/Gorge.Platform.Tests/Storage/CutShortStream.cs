namespace Gorge.Platform.Tests.Storage;

/// <summary>
/// A file stream that stops after a given number of bytes, the way a write does when the process
/// is killed or the disk fills: the bytes before the cut reach the file, then it throws.
/// </summary>
public sealed class CutShortStream(string path, long cutAfter, Func<Exception> cut) : Stream
{
    private readonly FileStream _file = new(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => _file.Length;

    public override long Position
    {
        get => _file.Position;
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        long room = cutAfter - _file.Position;
        if (room >= buffer.Length)
        {
            _file.Write(buffer);
            return;
        }

        _file.Write(buffer[..(int)Math.Max(0, room)]);
        _file.Flush();
        throw cut();
    }

    public override void Flush() => _file.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _file.Dispose();
        }

        base.Dispose(disposing);
    }
}
