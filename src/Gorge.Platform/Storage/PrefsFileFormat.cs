/*
 * Turns the bytes of a saved-data file into a dictionary of integers, or into a phrase saying why
 * it cannot. TryParse checks the size, the JSON syntax, the top-level fields and then the entries
 * of "values", and stops at the first problem. The top-level fields are gathered in one pass and
 * mostly judged afterwards, so their order in the file does not matter. PrefsFileWriter uses the
 * same constants, which keeps both sides agreed on name, version and size.
 */
using System.Text;
using System.Text.Json;

namespace Gorge.Platform.Storage;

/// <summary>
/// The saved-data file: a small JSON object that a player can read and, carefully, edit.
/// <code>
/// {
///   "format": "gorge-prefs",
///   "version": 1,
///   "values": { "Exp": 40, "Levle": 3 }
/// }
/// </code>
/// Reading is strict: anything unexpected makes the whole file unreadable, so a damaged
/// file is never half applied. <see cref="PrefsFileWriter"/> writes it.
/// </summary>
internal static class PrefsFileFormat
{
    internal const string FormatName = "gorge-prefs";
    /// <summary>
    /// TryParse accepts this number only, so raising it makes existing files unreadable unless the
    /// older number is handled there too.
    /// </summary>
    internal const int Version = 1;

    /// <summary>No honest save comes near this; anything larger is not ours.</summary>
    internal const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// The format itself nests two objects deep; nesting beyond eight levels fails the parse, even
    /// inside a field that would be ignored.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 8,
    };

    /// <summary>
    /// Parses <paramref name="bytes"/> into <paramref name="into"/> (which must be empty).
    /// Returns null when the file is sound, else the reason it cannot be used; on failure
    /// <paramref name="into"/> holds no meaningful content.
    /// </summary>
    internal static string? TryParse(ReadOnlySpan<byte> bytes, Dictionary<string, int> into)
    {
        // A text editor may put a UTF-8 byte order mark in front, which JsonDocument rejects when
        // it parses from memory, so it is cut off first.
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom))
        {
            bytes = bytes[bom.Length..];
        }

        if (bytes.IsEmpty)
        {
            return "the file is empty";
        }

        // Checked before the copy and the parse, so an oversized file costs neither. The limit is
        // inclusive: 1048576 bytes pass, 1048577 do not.
        if (bytes.Length > MaxFileBytes)
        {
            return $"the file is {bytes.Length} bytes, larger than any saved data ({MaxFileBytes} bytes at most)";
        }

        JsonDocument document;
        try
        {
            // JsonDocument keeps reading from the memory it is given, and a span cannot be handed
            // over as such, hence the array.
            document = JsonDocument.Parse(bytes.ToArray(), ReadOptions);
        }
        catch (JsonException ex)
        {
            return "it is not valid JSON (" + DescribeJsonError(ex) + ")";
        }

        // The element kept in "values" is a view into the document, so the loop over the entries
        // must stay inside this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"the top level is {Describe(root.ValueKind)}, not an object";
            }

            string? format = null;
            int? version = null;
            JsonElement? values = null;
            // JSON parsing lets repeated names through, and the later one would silently win;
            // unknown fields are checked too.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject())
            {
                if (!seen.Add(property.Name))
                {
                    return $"the field \"{property.Name}\" appears twice";
                }

                switch (property.Name)
                {
                    case "format":
                        if (property.Value.ValueKind != JsonValueKind.String)
                        {
                            return $"\"format\" is {Describe(property.Value.ValueKind)}, not a string";
                        }

                        format = property.Value.GetString();
                        break;
                    case "version":
                        // The kind is tested first because TryGetInt32 throws on anything but a
                        // number; it returns false for 1.5 or 3000000000.
                        if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int v))
                        {
                            return "\"version\" is not a whole number";
                        }

                        version = v;
                        break;
                    case "values":
                        // Its kind is judged only after the version, so a newer file with another
                        // shape here is still reported as newer.
                        values = property.Value;
                        break;
                    default:
                        // Fields a later version may add are ignored; the version check guards meaning.
                        break;
                }
            }

            if (format != FormatName)
            {
                return format is null
                    ? $"it has no \"format\": \"{FormatName}\" field"
                    : $"its format is \"{format}\", not \"{FormatName}\"";
            }

            if (version is null)
            {
                return "it has no \"version\" field";
            }

            // With Version at 1, a 2 is reported as newer and a 0 as unknown; both are refused.
            if (version.Value != Version)
            {
                return version.Value > Version
                    ? $"it was written by a newer version of the game (format version {version.Value}; this one reads {Version})"
                    : $"its format version {version.Value} is unknown";
            }

            if (values is null)
            {
                return "it has no \"values\" object";
            }

            if (values.Value.ValueKind != JsonValueKind.Object)
            {
                return $"\"values\" is {Describe(values.Value.ValueKind)}, not an object";
            }

            // Entries are added as they are read, so a bad third entry leaves the first two in the
            // dictionary; the caller must discard it on failure.
            foreach (var entry in values.Value.EnumerateObject())
            {
                var value = entry.Value;
                if (value.ValueKind != JsonValueKind.Number)
                {
                    return $"the value of \"{entry.Name}\" is {Describe(value.ValueKind)}, not a whole number";
                }

                if (!value.TryGetInt32(out int number))
                {
                    return $"the value of \"{entry.Name}\" ({value.GetRawText()}) is not a whole number between {int.MinValue} and {int.MaxValue}";
                }

                // This also fails for a key the caller left in the dictionary, which is why it
                // must come in empty.
                if (!into.TryAdd(entry.Name, number))
                {
                    return $"the key \"{entry.Name}\" appears twice";
                }
            }
        }

        return null;
    }

    private static string DescribeJsonError(JsonException ex)
    {
        var where = new StringBuilder();
        if (ex.LineNumber is long line)
        {
            where.Append("line ").Append(line + 1);
            if (ex.BytePositionInLine is long column)
            {
                where.Append(", byte ").Append(column + 1);
            }
        }

        return where.Length > 0 ? where.ToString() : "unexpected content";
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => "missing",
    };
}
