/*
 * Holds one frame of input state and converts it to and from a compact binary form. Write and Read
 * go through the same fields in the same order with no tags between them, so a change to one needs
 * the matching change in the other. Read overwrites the instance in place, so one object can serve
 * a whole run, but a throw leaves it partly overwritten.
 */
using System.Numerics;

namespace Skyline.Platform;

/// What the devices read in one frame, and the frame's real duration: one entry of a recording.
public sealed class DeviceFrame
{
    public float FrameTime;
    /// <summary>
    /// Array lengths come from the enums and are not stored, so an enum change that alters the
    /// packed size makes frames already recorded misread.
    /// </summary>
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] Mouse = new bool[(int)MouseButton.Count];
    public readonly bool[] Pad = new bool[(int)PadButton.Count];
    public readonly float[] Axes = new float[(int)PadAxis.Count];
    public Vector2 MousePosition, MouseDelta, ScreenSize;
    public float MouseWheel;
    public bool PadConnected, Focused = true, Minimised;
    public string TypedText = "";

    /// Longest typed text one frame may carry in a file; more is damage, not typing.
    private const int MaxTypedChars = 256;

    public void Write(BinaryWriter w)
    {
        w.Write(FrameTime);
        WriteBits(w, Keys);
        WriteBits(w, Mouse);
        WriteBits(w, Pad);
        foreach (float a in Axes) w.Write(a);
        Write(w, MousePosition);
        Write(w, MouseDelta);
        Write(w, ScreenSize);
        w.Write(MouseWheel);
        // A connected pad in a focused window gives 1 + 2 = 3.
        w.Write((byte)((PadConnected ? 1 : 0) | (Focused ? 2 : 0) | (Minimised ? 4 : 0)));
        w.Write(TypedText);
    }

    /// Reads a frame written by Write; throws InvalidDataException on values no device reports.
    public void Read(BinaryReader r)
    {
        FrameTime = Finite(r.ReadSingle());
        ReadBits(r, Keys);
        ReadBits(r, Mouse);
        ReadBits(r, Pad);
        // Finite comes first because Math.Clamp lets NaN through.
        for (int i = 0; i < Axes.Length; i++) Axes[i] = Math.Clamp(Finite(r.ReadSingle()), -1f, 1f);
        MousePosition = ReadVector(r);
        MouseDelta = ReadVector(r);
        ScreenSize = ReadVector(r);
        MouseWheel = Finite(r.ReadSingle());
        int flags = r.ReadByte();
        if (flags > 7) throw new InvalidDataException("a frame holds unknown device flags");
        PadConnected = (flags & 1) != 0;
        Focused = (flags & 2) != 0;
        Minimised = (flags & 4) != 0;
        TypedText = r.ReadString();
        if (TypedText.Length > MaxTypedChars) throw new InvalidDataException("a frame types too much text");
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : throw new InvalidDataException("a frame holds a value that is not a number");

    private static void Write(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    private static Vector2 ReadVector(BinaryReader r) => new(Finite(r.ReadSingle()), Finite(r.ReadSingle()));

    /// <summary>
    /// Packs eight flags to a byte, lowest bit first: 10 flags take 2 bytes, and index 9 becomes
    /// bit 1 of the second.
    /// </summary>
    private static void WriteBits(BinaryWriter w, bool[] bits)
    {
        for (int start = 0; start < bits.Length; start += 8)
        {
            int b = 0;
            for (int i = 0; i < 8 && start + i < bits.Length; i++)
                if (bits[start + i]) b |= 1 << i;
            w.Write((byte)b);
        }
    }

    /// <summary>
    /// Sets false as well as true, so no press from the previous frame survives in a reused array.
    /// </summary>
    private static void ReadBits(BinaryReader r, bool[] bits)
    {
        for (int start = 0; start < bits.Length; start += 8)
        {
            int b = r.ReadByte();
            for (int i = 0; i < 8 && start + i < bits.Length; i++) bits[start + i] = (b & (1 << i)) != 0;
        }
    }
}
