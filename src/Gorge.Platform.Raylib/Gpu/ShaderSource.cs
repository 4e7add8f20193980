/*
 * Builds one shader text by recursively pasting each included file in place of its include line,
 * with no record of files already pasted, so one included twice appears twice.
 */
using System.Text;

namespace Gorge.Platform.Raylib.Gpu;

/// <summary>Reads shader files from the assets folder, expanding <c>#include "file"</c> lines.</summary>
internal static class ShaderSource
{
    public static string Load(string directory, string fileName)
    {
        var text = new StringBuilder();
        Append(directory, fileName, text, depth: 0);
        return text.ToString();
    }

    private static void Append(string directory, string fileName, StringBuilder text, int depth)
    {
        // The root file is depth 0, so eight nested levels pass; a file that includes itself stops
        // here instead of recursing endlessly.
        if (depth > 8) throw new InvalidOperationException($"shader includes nest too deep at {fileName}");
        foreach (string line in File.ReadAllLines(Path.Combine(directory, fileName)))
        {
            string trimmed = line.TrimStart();
            if (trimmed.StartsWith("#include", StringComparison.Ordinal))
            {
                int open = trimmed.IndexOf('"');
                int close = trimmed.LastIndexOf('"');
                // A lone quote gives equal indexes, so it is rejected like a missing one.
                if (open < 0 || close <= open) throw new InvalidOperationException($"bad include in {fileName}: {line}");
                // Nested names also resolve against the same root directory, not the including
                // file's folder.
                Append(directory, trimmed[(open + 1)..close], text, depth + 1);
            }
            else
            {
                text.Append(line).Append('\n');
            }
        }
    }
}
