using System.Diagnostics.CodeAnalysis;

namespace Gorge;

/// <summary>The outcome of <see cref="CommandLineParser.Parse"/>: either options or an error message.</summary>
public sealed class CommandLineParseResult
{
    private CommandLineParseResult(CommandLineOptions? options, string? error)
    {
        Options = options;
        Error = error;
    }

    /// <summary>The parsed options; null when <see cref="Error"/> is set.</summary>
    public CommandLineOptions? Options { get; }

    /// <summary>One sentence naming the option at fault and what was expected; null on success.</summary>
    public string? Error { get; }

    [MemberNotNullWhen(true, nameof(Options))]
    [MemberNotNullWhen(false, nameof(Error))]
    public bool Succeeded => Options is not null;

    internal static CommandLineParseResult Success(CommandLineOptions options) => new(options, null);

    internal static CommandLineParseResult Failure(string error) => new(null, error);
}
