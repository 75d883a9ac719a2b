using Xunit;

namespace Brickhold.Game.Tests;

public class AppOptionsTests
{
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed x", "")]
    [InlineData("--seed 99999999999", "--seed: value out of range")]
    [InlineData("--seconds 0", "--seconds must be positive")]
    [InlineData("--seconds NaN", "--seconds must be positive")]
    [InlineData("--levels 0", "--levels must be at least 1")]
    [InlineData("--size 100x100", "--size is at least 320x240")]
    [InlineData("--size wide", "--size: 'wide' is not WxH (for example 1280x720)")]
    public void BadFlags_AreRefusedWithAReason(string args, string reason)
    {
        var o = AppOptions.Parse(args.Split(' '), out var error);
        Assert.Null(o);
        Assert.False(string.IsNullOrEmpty(error));
        if (reason.Length > 0) Assert.Equal(reason, error);
    }

    [Fact]
    public void GoodFlags_AreRead()
    {
        var o = AppOptions.Parse(new[] { "--data-dir", "/tmp/x y", "--seed", "-3", "--headless", "--seconds", "2.5", "--autoplay-thrifty", "--levels", "4", "--size", "800x600", "--no-ads" }, out var error);
        Assert.Null(error);
        Assert.Equal("/tmp/x y", o.DataDir);
        Assert.Equal(-3, o.Seed);
        Assert.True(o.Headless);
        Assert.Equal(2.5, o.Seconds);
        Assert.True(o.Autoplay && o.AutoplayThrifty);
        Assert.Equal(4, o.Levels);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.NoAds);
        Assert.False(o.Ads);                        // adverts are off unless asked for
        Assert.True(AppOptions.Parse(new[] { "--ads" }, out _).Ads);
    }
}
