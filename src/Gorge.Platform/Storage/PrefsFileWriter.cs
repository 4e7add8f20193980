using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Gorge.Platform.Storage;

/// <summary>
/// Writes the store in the saved-data file's form (see <see cref="PrefsFileFormat"/>) into buffers it keeps, so
/// the saves of a level-up or a hit cost the frame no garbage once the buffers have grown to the store's size.
/// The values go sorted by key, so the file diffs and reads well. A store too large for the indented form is
/// written compact; one too large even then is refused: the writer never writes what the reader would refuse.
/// One thread at a time.
/// </summary>
internal sealed class PrefsFileWriter
{
    private static readonly Comparison<string> Ordinal = string.CompareOrdinal;

    // Keys are written as the player typed them (no \u escapes for accents), which also keeps a file that the
    // reader accepted from growing when it is written back.
    private static readonly JsonWriterOptions IndentedOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Utf8JsonWriter _indented;
    private Utf8JsonWriter? _compact;
    private string[] _keys = new string[32];

    internal PrefsFileWriter() => _indented = new Utf8JsonWriter(_buffer, IndentedOptions);

    /// <summary>
    /// Writes <paramref name="values"/> as a whole file into <paramref name="content"/>, which stays valid until
    /// the next call. Returns false when even the compact form would pass <see cref="PrefsFileFormat.MaxFileBytes"/>.
    /// </summary>
    internal bool TryWrite(Dictionary<string, int> values, out ReadOnlySpan<byte> content)
    {
        int count = values.Count;
        if (_keys.Length < count)
        {
            _keys = new string[Math.Max(count, _keys.Length * 2)];
        }

        values.Keys.CopyTo(_keys, 0);
        var keys = _keys.AsSpan(0, count);
        keys.Sort(Ordinal);
        try
        {
            Write(_indented, values, keys);
            if (_buffer.WrittenCount > PrefsFileFormat.MaxFileBytes)
            {
                _compact ??= new Utf8JsonWriter(_buffer, IndentedOptions with { Indented = false });
                Write(_compact, values, keys);
            }
        }
        finally
        {
            // The store may drop these keys; the writer is no reason to keep them alive.
            keys.Clear();
        }

        content = _buffer.WrittenSpan;
        return content.Length <= PrefsFileFormat.MaxFileBytes;
    }

    private void Write(Utf8JsonWriter writer, Dictionary<string, int> values, ReadOnlySpan<string> sortedKeys)
    {
        _buffer.ResetWrittenCount();
        writer.Reset();
        writer.WriteStartObject();
        writer.WriteString("format", PrefsFileFormat.FormatName);
        writer.WriteNumber("version", PrefsFileFormat.Version);
        writer.WriteStartObject("values");
        foreach (string key in sortedKeys)
        {
            writer.WriteNumber(key, values[key]);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        _buffer.GetSpan(1)[0] = (byte)'\n';
        _buffer.Advance(1);
    }
}
