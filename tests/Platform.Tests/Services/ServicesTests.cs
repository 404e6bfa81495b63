/*
 * Checks the platform's edges to the system: which links may be opened, how the command line is
 * parsed and where the data folder lies. The tests are independent of one another, but the last
 * one changes an environment variable, which the whole process shares, and so must put it back.
 */
using Skyline.Platform;

namespace Skyline.Platform.Tests.Services;

public class ServicesTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_http_and_https_links_can_be_opened(string url, bool openable) =>
        Assert.Equal(openable, SystemServices.IsOpenableLink(url, out _));

    [Fact]
    public void The_command_line_parses_every_option_and_rejects_bad_values_clearly()
    {
        var o = LaunchOptions.Parse(["--scene", "GamePlay", "--seed", "7", "--frames", "120", "--size", "800x600",
            "--memory-mb", "2048", "--camera", "1,2,3,90,-30", "--headless", "--data-dir", "/tmp/x", "--screenshot", "a.png"]);
        Assert.Equal(("GamePlay", 7, 120, 800, 600, 2048, true), (o.Scene, o.Seed, o.Frames, o.Width, o.Height, o.MemoryMb, o.Headless));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), o.Camera!.Value.Position);
        Assert.Equal(-30f, o.Camera!.Value.Pitch);

        var error = Assert.Throws<FormatException>(() => LaunchOptions.Parse(["--size", "big"]));
        Assert.Contains("WxH", error.Message);
        // 639x720 and 1280x359 each miss the limit by one pixel on one side, so width and height
        // must be checked separately. Exactly 640x360 is accepted below.
        foreach (var small in new[] { "0x0", "639x720", "1280x359" })
        {
            error = Assert.Throws<FormatException>(() => LaunchOptions.Parse(["--size", small]));
            Assert.Contains("smaller than the game's smallest window, 640x360", error.Message);
        }
        Assert.Equal((640, 360), (LaunchOptions.Parse(["--size", "640x360"]).Width, LaunchOptions.Parse(["--size", "640x360"]).Height));
        // An option without its value and an unknown option are both errors, not ignored.
        Assert.Throws<FormatException>(() => LaunchOptions.Parse(["--frames"]));
        Assert.Throws<FormatException>(() => LaunchOptions.Parse(["--bogus"]));
    }

    [Fact]
    public void The_data_folder_prefers_the_option_then_the_environment()
    {
        string? saved = Environment.GetEnvironmentVariable("SKYLINE_DATA_DIR");
        try
        {
            Environment.SetEnvironmentVariable("SKYLINE_DATA_DIR", "/tmp/from-env");
            Assert.Equal("/tmp/from-env", new LaunchOptions().ResolveDataDir());
            Assert.Equal("/tmp/from-option", new LaunchOptions { DataDir = "/tmp/from-option" }.ResolveDataDir());
            // Setting null removes the variable, which leaves the default folder. Its parent
            // depends on the machine, so just the ending is checked.
            Environment.SetEnvironmentVariable("SKYLINE_DATA_DIR", null);
            Assert.EndsWith("skyline", new LaunchOptions().ResolveDataDir());
        }
        finally { Environment.SetEnvironmentVariable("SKYLINE_DATA_DIR", saved); }
    }
}
