namespace Gorge.Platform.Storage;

/// <summary>
/// Writes snapshots of the store on a thread of its own, so a slow disk never holds up a frame.
/// Only the newest snapshot matters: one handed in while another waits replaces it. The game
/// thread hands snapshots in and collects the outcomes; nothing here touches game state.
/// A snapshot is copied into a buffer of the writer's own, and the writer trades that buffer for the one it
/// last wrote from, so steady saves allocate nothing on the game thread.
/// </summary>
internal sealed class BackgroundSaveWriter
{
    private readonly AtomicFileWriter _writer;
    private readonly object _gate = new();
    private readonly Queue<(long Version, AtomicWriteResult Result)> _outcomes = new();
    private byte[] _pending = new byte[1024];
    private byte[] _written = new byte[1024];
    private int _pendingLength;
    private bool _hasPending;
    private long _pendingVersion;
    private bool _writing;
    private Thread? _thread;

    internal BackgroundSaveWriter(AtomicFileWriter writer) => _writer = writer;

    /// <summary>Queues <paramref name="content"/>, the store as of change <paramref name="version"/>, for writing.</summary>
    internal void Submit(ReadOnlySpan<byte> content, long version)
    {
        lock (_gate)
        {
            if (_pending.Length < content.Length)
            {
                _pending = new byte[Math.Max(content.Length, _pending.Length * 2)];
            }

            content.CopyTo(_pending);
            _pendingLength = content.Length;
            _hasPending = true;
            _pendingVersion = version;
            if (_thread is null)
            {
                // A background thread: a process that ends without a final flush is not held open by it.
                _thread = new Thread(Run) { IsBackground = true, Name = "Gorge save writer" };
                _thread.Start();
            }

            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks until every queued snapshot has been written or has failed.</summary>
    internal void WaitUntilIdle()
    {
        lock (_gate)
        {
            while (_hasPending || _writing)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Takes the outcome of the oldest finished write not yet taken.</summary>
    internal bool TryTakeOutcome(out long version, out AtomicWriteResult result)
    {
        lock (_gate)
        {
            if (_outcomes.TryDequeue(out var outcome))
            {
                version = outcome.Version;
                result = outcome.Result;
                return true;
            }
        }

        version = 0;
        result = default;
        return false;
    }

    private void Run()
    {
        while (true)
        {
            byte[] content;
            int length;
            long version;
            lock (_gate)
            {
                while (!_hasPending)
                {
                    Monitor.Wait(_gate);
                }

                (_written, _pending) = (_pending, _written);
                content = _written;
                length = _pendingLength;
                version = _pendingVersion;
                _hasPending = false;
                _writing = true;
            }

            AtomicWriteResult result;
            try
            {
                result = _writer.Write(content.AsSpan(0, length));
            }
            catch (Exception ex)
            {
                // Anything unforeseen is reported like any failed save rather than killing the writer.
                result = AtomicWriteResult.Failed($"'{_writer.FilePath}' could not be written: {AtomicFileWriter.Reason(ex)}");
            }

            lock (_gate)
            {
                _outcomes.Enqueue((version, result));
                _writing = false;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
