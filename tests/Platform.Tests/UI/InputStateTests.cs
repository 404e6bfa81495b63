/*
 * Checks that a key, a mouse button and a pad button give the same down, pressed and released
 * readings when fed the same events. Each case plays a comma-separated script, one entry per host
 * step, into the host's InputState. A Reader behaviour samples the button in its Update and
 * appends to a string, which is compared with the expected trace at the end.
 */
using Skyline.Platform;

namespace Skyline.Platform.Tests.UI;

public class InputStateTests
{
    public enum Device { Key, Mouse, Pad }

    /// One button of each device, read and written the same way.
    private static bool Down(InputState i, Device d) => d switch
    {
        Device.Key => i.IsDown(Key.Space), Device.Mouse => i.IsDown(MouseButton.Left), _ => i.IsDown(PadButton.South),
    };
    private static bool Pressed(InputState i, Device d) => d switch
    {
        Device.Key => i.WasPressed(Key.Space), Device.Mouse => i.WasPressed(MouseButton.Left), _ => i.WasPressed(PadButton.South),
    };
    private static bool Released(InputState i, Device d) => d switch
    {
        Device.Key => i.WasReleased(Key.Space), Device.Mouse => i.WasReleased(MouseButton.Left), _ => i.WasReleased(PadButton.South),
    };
    /// <summary>
    /// Reports a press as an event through the Press methods, whereas Set below gives the button's
    /// current state; a tap needs both.
    /// </summary>
    private static void Report(InputState i, Device d)
    {
        if (d == Device.Key) i.PressKey(Key.Space);
        else if (d == Device.Mouse) i.PressMouseButton(MouseButton.Left);
        else i.PressPadButton(PadButton.South);
    }
    private static void Set(InputState i, Device d, bool down)
    {
        if (d == Device.Key) i.SetKey(Key.Space, down);
        else if (d == Device.Mouse) i.SetMouseButton(MouseButton.Left, down);
        else i.SetPadButton(PadButton.South, down);
    }

    /// Writes what a behaviour reads of the button each frame: d (down), p (pressed), r (released), - (nothing).
    private sealed class Reader : Behaviour
    {
        public Device device;
        public string seen = "";
        protected override void Update()
        {
            var i = Engine.Current!.Input;
            // The closing space marks the frame, so a frame with nothing to read adds a lone space
            // and still counts in the comparison.
            seen += (Pressed(i, device) ? "p" : "") + (Down(i, device) ? "d" : "") + (Released(i, device) ? "r" : "") + " ";
        }
    }

    // Each frame of a script: "tap" (the window reports a press and a release), "down", "up", "press" (a reported
    // press, still held), or "" (nothing new).
    private static readonly (string script, string expected)[] Scripts =
    [
        ("tap,,", "pd r  "),
        ("press,down,up,", "pd d r  "),
        ("down,tap,up,", "pd d r  "),
        ("tap,tap,,", "pd r pd r "),
        ("tap,down,up", "pd d r "),
    ];

    /// <summary>
    /// Pairs each device with each script, 3 x 5 = 15 cases.
    /// </summary>
    public static TheoryData<Device, string, string> Cases()
    {
        var data = new TheoryData<Device, string, string>();
        foreach (var device in Enum.GetValues<Device>())
            foreach (var (script, expected) in Scripts) data.Add(device, script, expected);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_reported_press_reads_down_for_its_frame_and_releases_the_next(Device device, string script, string expected)
    {
        var host = new HeadlessHost();
        Reader reader = null!;
        host.Build(_ => (reader = SceneObject.Create("r").Add<Reader>()).device = device);
        // Split keeps empty entries, so "tap,," is three frames and reads "pd ", "r " and " ". In
        // "tap,tap,," the second tap arrives in the frame that shows the first one's release, so
        // its own press is read one frame later: "pd r pd r ".
        foreach (var frame in script.Split(','))
        {
            switch (frame)
            {
                // The button is already up again before the step, so only the reported press can
                // make the frame read as down.
                case "tap": Report(host.Input, device); Set(host.Input, device, false); break;
                case "press": Report(host.Input, device); Set(host.Input, device, true); break;
                case "down": Set(host.Input, device, true); break;
                case "up": Set(host.Input, device, false); break;
            }
            host.Step();
        }
        Assert.Equal(expected, reader.seen);
    }
}
