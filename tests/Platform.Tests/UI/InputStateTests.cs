using Skyline.Platform;

namespace Skyline.Platform.Tests.UI;

public class InputStateTests
{
    /// Writes what a behaviour reads of the space key each frame: d (down), p (pressed), r (released), - (nothing).
    private sealed class Reader : Behaviour
    {
        public string seen = "";
        protected override void Update()
        {
            var i = Engine.Current!.Input;
            seen += (i.WasPressed(Key.Space) ? "p" : "") + (i.IsDown(Key.Space) ? "d" : "") + (i.WasReleased(Key.Space) ? "r" : "") + " ";
        }
    }

    // Each frame of a script: "tap" (the window reports a press and a release), "down", "up", "press" (a reported
    // press, still held), or "" (nothing new).
    [Theory]
    [InlineData("tap,,", "pd r  ")]
    [InlineData("press,down,up,", "pd d r  ")]
    [InlineData("down,tap,up,", "pd d r  ")]
    [InlineData("tap,tap,,", "pd r pd r ")]
    [InlineData("tap,down,up", "pd d r ")]
    public void A_reported_press_reads_down_for_its_frame_and_releases_the_next(string script, string expected)
    {
        var host = new HeadlessHost();
        Reader reader = null!;
        host.Build(_ => reader = SceneObject.Create("r").Add<Reader>());
        foreach (var frame in script.Split(','))
        {
            switch (frame)
            {
                case "tap": host.Input.PressKey(Key.Space); host.Input.SetKey(Key.Space, false); break;
                case "press": host.Input.PressKey(Key.Space); host.Input.SetKey(Key.Space, true); break;
                case "down": host.Input.SetKey(Key.Space, true); break;
                case "up": host.Input.SetKey(Key.Space, false); break;
            }
            host.Step();
        }
        Assert.Equal(expected, reader.seen);
    }
}
