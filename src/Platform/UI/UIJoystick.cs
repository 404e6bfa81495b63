using System.Numerics;

namespace Skyline.Platform.UI;

/// The move stick: a base and a handle that follows the thumb within a radius. Value is -1 to 1 on each axis,
/// x to the right and y forward (up the screen). Keys and a pad feed it through ExternalValue.
public sealed class UIJoystick : UIInteractive
{
    public UIRect? handle;
    /// How far the handle travels from the centre, in canvas units.
    public float movementRange = 110f;
    /// Inputs below this length read as zero.
    public float deadZone = 0.08f;

    /// Set each frame by bindings; used while the stick is not touched.
    public Vector2 ExternalValue { get; set; }

    private bool touched;
    private Vector2 touchValue;

    public bool IsTouched => touched;
    public Vector2 Value
    {
        get
        {
            var v = touched ? touchValue : ExternalValue;
            if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
            return v.Length() < deadZone ? Vector2.Zero : v;
        }
    }
    public float Horizontal => Value.X;
    public float Vertical => Value.Y;

    protected internal override void PointerDown(Vector2 canvasPoint)
    {
        touched = true;
        Follow(canvasPoint);
    }

    protected internal override void PointerMove(Vector2 canvasPoint, Vector2 canvasDelta) => Follow(canvasPoint);

    protected internal override void PointerUp(Vector2 canvasPoint, bool inside)
    {
        touched = false;
        touchValue = Vector2.Zero;
    }

    private void Follow(Vector2 canvasPoint)
    {
        var local = Rect.CanvasToLocal(canvasPoint) - Rect.Size * 0.5f;
        var v = new Vector2(local.X, -local.Y) / MathF.Max(1f, movementRange);
        touchValue = v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    protected internal override void Animate(float realDelta)
    {
        if (!handle.Exists()) return;
        var v = Value;
        handle.anchoredPosition = new Vector2(v.X, -v.Y) * movementRange;
    }

    protected override void OnDisabled()
    {
        touched = false;
        touchValue = Vector2.Zero;
        base.OnDisabled();
    }
}
