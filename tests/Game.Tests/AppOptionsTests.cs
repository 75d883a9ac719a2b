/*
 * Runs command lines through AppOptions.Parse and checks its two outcomes: a refused line gives
 * null and a message in the out parameter, an accepted one gives filled options and a null error.
 * Refusals are rows of one theory, each a single string that the test splits into arguments before
 * parsing. The accepted case passes its arguments as an array, so its values may hold spaces.
 */
using Xunit;

namespace Brickhold.Game.Tests;

public class AppOptionsTests
{
    /// <summary>
    /// Each row pairs a command line with the exact message it must give. "--data-dir|" splits at
    /// '|' into "--data-dir" and an empty string, so the option does get a value, an empty one;
    /// "--seed" alone gets none and is told that it needs one. NaN and 1e999, which is too large
    /// for a double, must be refused with the same message as 0.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed x", "--seed: 'x' is not a whole number")]
    [InlineData("--seed 99999999999", "--seed: value out of range")]
    [InlineData("--seconds abc", "--seconds: 'abc' is not a number")]
    [InlineData("--seconds 0", "--seconds must be positive")]
    [InlineData("--seconds NaN", "--seconds must be positive")]
    [InlineData("--seconds 1e999", "--seconds must be positive")]
    [InlineData("--levels 0", "--levels must be at least 1")]
    [InlineData("--levels 2.5", "--levels: '2.5' is not a whole number")]
    [InlineData("--size 100x100", "--size is at least 320x240")]
    [InlineData("--size 100000x100000", "--size is at most 7680x4320")]
    [InlineData("--size wide", "--size: 'wide' is not WxH (for example 1280x720)")]
    [InlineData("--size -800x600", "--size: '-800x600' is not WxH (for example 1280x720)")]
    // An empty value must not fall back to the player's own directory.
    [InlineData("--data-dir|", "--data-dir: the directory name is empty")]
    [InlineData("--data-dir| ", "--data-dir: the directory name is empty")]
    [InlineData("--headless|--seconds|1|--report|", "--report: the file name is empty")]
    // Flags that would do nothing in the chosen mode.
    [InlineData("--report r.json", "--report works with --headless only; a window run writes no report")]
    [InlineData("--headless --seconds 1 --screenshot s.png", "--screenshot needs the window; it does nothing with --headless")]
    [InlineData("--headless --seconds 1 --bench-frames 10", "--bench-frames measures the window; it does nothing with --headless")]
    [InlineData("--headless --seconds 1 --levels 3", "--levels works with --autoplay only; without the bot no level is played to a target")]
    [InlineData("--bench-frames 2147483647", "--bench-frames is at most 1000000")]
    [InlineData("--bench-crowd 200", "--bench-crowd needs --bench-frames N")]
    [InlineData("--bench-frames 10 --bench-crowd 0", "--bench-crowd must be at least 1")]
    [InlineData("--headless --seconds 1 --checksum-every 5", "--checksum-every needs --checksum-log PATH")]
    [InlineData("--headless --seconds 1 --checksum-log s.txt --checksum-every 0", "--checksum-every must be at least 1")]
    [InlineData("--checksum-log s.txt", "--checksum-log works with --headless only")]
    [InlineData("--replay r.rec --autoplay", "--autoplay does nothing with --replay: the recording holds the run's seed, options and input")]
    [InlineData("--headless --replay r.rec --seed 3", "--seed does nothing with --replay: the recording holds the run's seed, options and input")]
    [InlineData("--replay r.rec --record s.rec", "--record does nothing with --replay: the recording holds the run's seed, options and input")]
    [InlineData("--replay|", "--replay: the file name is empty")]
    public void BadFlags_AreRefusedWithAReason(string args, string reason)
    {
        // '|' separates arguments where one is empty or blank.
        var o = AppOptions.Parse(args.Split(args.Contains('|') ? '|' : ' '), out var error);
        // A refused line hands back no partly filled options, so a caller can tell failure from
        // the null alone.
        Assert.Null(o);
        Assert.False(string.IsNullOrEmpty(error));
        // The whole text is compared, so rewording a message in AppOptions means changing its row
        // here. A row with an empty reason would only check that there is some message.
        if (reason.Length > 0) Assert.Equal(reason, error);
    }

    [Fact]
    public void GoodFlags_AreRead()
    {
        // Two values test how arguments are taken: "/tmp/x y" must stay one argument, and "-3"
        // must be read as the seed although it starts with a dash like an option.
        var o = AppOptions.Parse(new[] { "--data-dir", "/tmp/x y", "--seed", "-3", "--headless", "--seconds", "2.5", "--autoplay-thrifty", "--levels", "4", "--size", "800x600", "--no-ads" }, out var error);
        Assert.Null(error);
        Assert.Equal("/tmp/x y", o.DataDir);
        Assert.Equal(-3, o.Seed);
        Assert.True(o.Headless);
        Assert.Equal(2.5, o.Seconds);
        // The command line holds only --autoplay-thrifty, so that flag has to switch on Autoplay
        // as well.
        Assert.True(o.Autoplay && o.AutoplayThrifty);
        Assert.Equal(4, o.Levels);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.NoAds);
        Assert.False(o.Ads);                        // adverts are off unless asked for
        Assert.True(AppOptions.Parse(new[] { "--ads" }, out _).Ads);
    }
}
