using Gorge;

namespace Gorge.Game.Tests.CommandLine;

/// <summary>The executable itself stops before opening anything when its command line is unusable.</summary>
public sealed class ProgramCommandLineTests
{
    [Theory]
    [InlineData(2, "option --window expects WxH", "--window", "big")]
    [InlineData(2, "option --headless needs --frames", "--headless")]
    [InlineData(2, "unknown option '--cheat'", "--cheat")]
    [InlineData(0, "Usage: Gorge [options]", "--help")]
    public void Main_ends_with_the_parsers_exit_code(int expectedExit, string expectedText, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var savedOut = Console.Out;
        var savedError = Console.Error;
        Console.SetOut(output);
        Console.SetError(error);
        int exit;
        try
        {
            exit = Program.Main(args);
        }
        finally
        {
            Console.SetOut(savedOut);
            Console.SetError(savedError);
        }

        Assert.Equal(expectedExit, exit);
        Assert.Contains(expectedText, (expectedExit == 0 ? output : error).ToString(), StringComparison.Ordinal);
    }
}
