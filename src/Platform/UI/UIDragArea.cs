using System.Numerics;

namespace Skyline.Platform.UI;

/// A surface that reports drags: start, each movement as a 2D delta, end. Deltas are in canvas units with +y up,
/// the way a look control reads them. Bindings can drive it too (mouse look, a pad's right stick).
public sealed class UIDragArea : UIInteractive
{
    public UIEvent onBeginDrag = new();
    public UIEvent<Vector2> onDrag = new();
    public UIEvent onEndDrag = new();
    /// Whether a pointer press on it starts a drag. Off when a desktop binding drives it instead.
    public bool acceptsPointer = true;

    private int draggers;

    public override bool IsHitTarget => acceptsPointer;
    public bool IsDragging => draggers > 0;

    public void BeginDrag()
    {
        draggers++;
        if (draggers == 1) onBeginDrag.Invoke();
    }

    /// Moves by a delta in canvas units, +y up.
    public void Drag(Vector2 delta)
    {
        if (draggers == 0 || delta == Vector2.Zero) return;
        onDrag.Invoke(delta);
    }

    public void EndDrag()
    {
        if (draggers == 0) return;
        draggers--;
        if (draggers == 0) onEndDrag.Invoke();
    }

    protected internal override void PointerDown(Vector2 canvasPoint) => BeginDrag();
    protected internal override void PointerMove(Vector2 canvasPoint, Vector2 canvasDelta) => Drag(new Vector2(canvasDelta.X, -canvasDelta.Y));
    protected internal override void PointerUp(Vector2 canvasPoint, bool inside) => EndDrag();

    protected override void OnDisabled()
    {
        if (draggers > 0) { draggers = 1; EndDrag(); }
        base.OnDisabled();
    }

    protected override void OnCopied()
    {
        onBeginDrag = onBeginDrag.Clone();
        onDrag = onDrag.Clone();
        onEndDrag = onEndDrag.Clone();
        draggers = 0;
    }
}
