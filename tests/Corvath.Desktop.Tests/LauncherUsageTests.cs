/*
 * Calls Launcher.Run inside the test process with bad command lines, with string writers standing
 * in for the two output streams. Each case must return the usage code, put both of its fragments
 * in the error text and leave the normal output empty.
 */
using Corvath.Desktop.Cli;
using Corvath.Engine.Hosting;

namespace Corvath.Desktop.Tests;

/// <summary>Bad values on the command line: refused with exit code 2 and a message that says what is wrong, before anything runs.</summary>
public class LauncherUsageTests
{
    /// <summary>
    /// The numeric rows probe both sides of a range: for --fixed-delta, 0 fails because the lower
    /// bound is excluded and 2 because it exceeds 1. NaN needs its own row, since every ordered
    /// comparison with it is false and a plain "too small or too large" test would let it through.
    /// </summary>
    [Theory]
    [InlineData("--size 100x50", "--size needs WIDTHxHEIGHT between 160x120 and", "not '100x50'")]
    [InlineData("--size wide", "--size needs WIDTHxHEIGHT", "not 'wide'")]
    [InlineData("--size 1280x", "--size needs WIDTHxHEIGHT", "not '1280x'")]
    [InlineData("--size 99999x720", "--size needs WIDTHxHEIGHT", "not '99999x720'")]
    [InlineData("--size=", "needs a value (WxH)", "")]
    [InlineData("--fps -3", "--fps needs a whole number of frames per second", "not '-3'")]
    [InlineData("--fps fast", "--fps needs a whole number", "not 'fast'")]
    [InlineData("--fps 1000000", "--fps needs a whole number", "not '1000000'")]
    [InlineData("--fixed-delta NaN", "--fixed-delta needs seconds above 0 and at most 1", "not 'NaN'")]
    [InlineData("--fixed-delta -1", "--fixed-delta needs seconds above 0", "not '-1'")]
    [InlineData("--fixed-delta Infinity", "--fixed-delta needs seconds above 0", "not 'Infinity'")]
    [InlineData("--fixed-delta 0", "--fixed-delta needs seconds above 0", "not '0'")]
    [InlineData("--fixed-delta 2", "--fixed-delta needs seconds above 0", "not '2'")]
    [InlineData("--frames -5", "Option '--frames'", "not a whole number of at least 1")]
    [InlineData("--seconds NaN", "Option '--seconds'", "not a number above 0")]
    [InlineData("--headless --size 100x50", "--size needs WIDTHxHEIGHT", "")]   // a headless run is no excuse
    [InlineData("--headless --timedemo", "--timedemo measures the window's drawing", "cannot run with --headless")]
    public void BadValuesExitWithUsageAndSayWhatIsWrong(string args, string message, string detail)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // Splitting at spaces makes "--size wide" two arguments, while "--size=" stays one with
        // nothing after the sign, so both ways of giving a value are covered.
        int code = Launcher.Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), output, errors);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(message, errors.ToString());
        Assert.Contains(detail, errors.ToString());
        Assert.DoesNotContain("Option '--size': --size", errors.ToString()); // the option is named once
        Assert.Equal("", output.ToString());
    }
}
