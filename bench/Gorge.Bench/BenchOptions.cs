using System.Globalization;

namespace Gorge.Bench;

/// <summary>Reads a bench's <c>--name value</c> options; when an option is given twice, the later value holds.</summary>
internal static class BenchOptions
{
    public static string? Text(string[] args, string name)
    {
        string? value = null;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == name)
            {
                value = args[i + 1];
            }
        }

        return value;
    }

    public static int Int(string[] args, string name, int fallback) =>
        Text(args, name) is { } value ? int.Parse(value, CultureInfo.InvariantCulture) : fallback;

    public static float? Float(string[] args, string name) =>
        Text(args, name) is { } value ? float.Parse(value, CultureInfo.InvariantCulture) : null;
}
