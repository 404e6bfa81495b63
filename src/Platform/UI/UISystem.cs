using System.Numerics;

namespace Skyline.Platform.UI;

/// Lays out every live canvas, keeps the draw order, and routes the pointer (the mouse, or a touch) to the topmost
/// element that takes it. Runs first in the frame, on real time, so button listeners fire before behaviours update
/// and the interface keeps working while game time is frozen.
public sealed class UISystem : EngineSystem
{
    /// Order of the layout and pointer hook in the input stage (bindings run after it).
    public const int HookOrder = -1000;
    /// Pointer travel in canvas units after which a press on a button inside a list becomes a scroll.
    private const float ScrollSlop = 24f;

    private readonly List<UICanvas> canvases = [];
    private readonly List<UIRect> drawn = [];
    private readonly UIDrawList drawList = new();
    private UIInteractive? pressTarget;
    private UIButton? hoverTarget;
    private Vector2 pressStart;
    private bool pointerWasDown;
    private int layoutFrame;

    public static UISystem? Current => Engine.Current?.Service<UISystem>();

    /// Elements in drawing order after the last layout.
    public IReadOnlyList<UIRect> Drawn => drawn;
    /// The element the pointer is holding, if any.
    public UIInteractive? PressTarget => pressTarget;
    /// Whether the last pointer press went to an interface element (so bindings of the same button ignore it).
    public bool PointerPressTaken { get; private set; }
    public UICanvas? MainCanvas => canvases.Count > 0 ? canvases[0] : null;
    /// Off while the pointer is captured for mouse look: the hidden pointer then touches nothing.
    public bool PointerEnabled { get; set; } = true;

    protected override void Attach(Engine engine) => engine.AddHook(FrameStage.Input, Run, HookOrder);

    internal void AddCanvas(UICanvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        int i = 0;
        while (i < canvases.Count && canvases[i].sortOrder <= canvas.sortOrder) i++;
        canvases.Insert(i, canvas);
    }

    internal void RemoveCanvas(UICanvas canvas) => canvases.Remove(canvas);

    internal void Forget(UIInteractive element)
    {
        if (pressTarget == element) pressTarget = null;
        if (hoverTarget == element) hoverTarget = null;
    }

    private void Run(float _)
    {
        var input = Engine.Input;
        Layout(input.ScreenSize);
        RoutePointer(input);
        float real = Engine.Clock.RealDelta;
        for (int i = 0; i < drawn.Count; i++)
        {
            var element = drawn[i].interactive;
            if (element is not null && element.IsActiveAndEnabled) element.Animate(real);
        }
    }

    // ---- Layout -------------------------------------------------------------------------------

    /// Lays out every canvas for a window of the given size and rebuilds the draw order.
    public void Layout(Vector2 screenSize)
    {
        layoutFrame++;
        drawn.Clear();
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            float s = UICanvas.ScaleFor(screenSize, canvas.referenceResolution, canvas.matchWidthOrHeight);
            canvas.ScaleFactor = s;
            canvas.Size = screenSize / s;
            int start = drawn.Count;
            VisitChildren(canvas.Owner, canvas, canvas.Size, Matrix3x2.Identity, canvas.sortOrder * 100000, UIRect.NoClip);
            SortByLayer(start);
        }
        int topBlocker = -1;
        for (int i = 0; i < drawn.Count; i++)
        {
            drawn[i].DrawIndex = i;
            if (drawn[i].interactive is UIBlocker b && b.IsActiveAndEnabled) topBlocker = i;
        }
        for (int i = 0; i < drawn.Count; i++) drawn[i].IsCoveredByBlocker = i < topBlocker;
    }

    private void VisitChildren(SceneObject parent, UICanvas canvas, Vector2 parentSize, in Matrix3x2 parentMatrix, int layer, Vector4 clip)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var rect = child.Get<UIRect>();
            if (rect is null || !rect.Enabled)
            {
                VisitChildren(child, canvas, parentSize, parentMatrix, layer, clip);
                continue;
            }
            rect.Layout(parentSize, parentMatrix);
            rect.Canvas = canvas;
            rect.Clip = clip;
            rect.effectiveLayer = Math.Max(layer, layer + rect.drawOrder);
            rect.frameSeen = layoutFrame;
            drawn.Add(rect);
            var childClip = clip;
            if (rect.clipChildren)
            {
                var b = rect.CanvasBounds();
                childClip = new Vector4(MathF.Max(clip.X, b.X), MathF.Max(clip.Y, b.Y), MathF.Min(clip.Z, b.Z), MathF.Min(clip.W, b.W));
            }
            VisitChildren(child, canvas, rect.Size, rect.LocalToCanvas, rect.effectiveLayer, childClip);
        }
    }

    /// Stable insertion sort by layer; the list is nearly always in order already.
    private void SortByLayer(int start)
    {
        for (int i = start + 1; i < drawn.Count; i++)
        {
            var item = drawn[i];
            int j = i - 1;
            while (j >= start && drawn[j].effectiveLayer > item.effectiveLayer)
            {
                drawn[j + 1] = drawn[j];
                j--;
            }
            drawn[j + 1] = item;
        }
    }

    // ---- Hit testing and the pointer ----------------------------------------------------------

    /// The topmost element under a window-pixel point that takes the pointer; a blocker hides what lies below it.
    public UIInteractive? HitTest(Vector2 screenPoint)
    {
        for (int i = drawn.Count - 1; i >= 0; i--)
        {
            var rect = drawn[i];
            var element = rect.interactive;
            if (element is null || !element.IsActiveAndEnabled || !element.IsHitTarget) continue;
            var canvas = rect.Canvas;
            var p = canvas is null ? screenPoint : canvas.ScreenToCanvas(screenPoint);
            if (rect.Contains(p)) return element;
        }
        return null;
    }

    private void RoutePointer(InputState input)
    {
        var position = input.MousePosition;
        bool down = PointerEnabled && input.IsDown(MouseButton.Left);
        bool pressed = down && !pointerWasDown;
        bool released = !down && pointerWasDown;
        pointerWasDown = down;

        var hit = PointerEnabled ? HitTest(position) : null;
        if (pressed)
        {
            pressTarget = hit;
            PointerPressTaken = hit is not null;
            pressStart = position;
            hit?.PointerDown(ToCanvas(hit, position));
        }
        else if (down && pressTarget is not null && input.MouseDelta != Vector2.Zero)
        {
            var canvas = pressTarget.Rect.Canvas;
            float k = canvas is null ? 1f : 1f / canvas.ScaleFactor;
            HandOverToList(position, k);
            pressTarget?.PointerMove(ToCanvas(pressTarget, position), input.MouseDelta * k);
        }
        if (released)
        {
            var target = pressTarget;
            pressTarget = null;
            target?.PointerUp(ToCanvas(target, position), hit == target);
        }

        var hover = down ? null : hit as UIButton;
        if (hover != hoverTarget)
        {
            hoverTarget?.SetHovered(false);
            hoverTarget = hover;
            hover?.SetHovered(true);
        }

        if (input.MouseWheel != 0 && hit is not null)
        {
            var list = hit as UIScrollList ?? hit.Owner.GetInParent<UIScrollList>();
            list?.PointerScroll(input.MouseWheel);
        }
    }

    /// A press on a button inside a list that travels far turns into scrolling the list, without a click.
    private void HandOverToList(Vector2 position, float pixelsToCanvas)
    {
        if (pressTarget is not UIButton button) return;
        if (Vector2.Distance(position, pressStart) * pixelsToCanvas < ScrollSlop) return;
        var list = button.Owner.Parent?.GetInParent<UIScrollList>();
        if (list is null || !list.IsActiveAndEnabled) return;
        button.PointerUp(ToCanvas(button, position), inside: false);
        pressTarget = list;
        list.PointerDown(ToCanvas(list, position));
    }

    private static Vector2 ToCanvas(UIInteractive element, Vector2 screen)
    {
        var canvas = element.Rect.Canvas;
        return canvas is null ? screen : canvas.ScreenToCanvas(screen);
    }

    // ---- Drawing and look-ups -----------------------------------------------------------------

    /// The interface in drawing order for a window of the given size, for the renderer. It lays out again so panels
    /// shown or hidden during the frame draw in this frame.
    public UIDrawList BuildDrawList(Vector2 screenSize)
    {
        Layout(screenSize);
        drawList.Clear();
        for (int i = 0; i < drawn.Count; i++)
        {
            var rect = drawn[i];
            if (!rect.IsActiveAndEnabled) continue;
            var image = rect.image;
            if (image is not null && image.IsActiveAndEnabled) image.BuildGeometry(drawList);
            var text = rect.text;
            if (text is not null && text.IsActiveAndEnabled && text.text.Length > 0) drawList.AddText(text, rect.Clip);
        }
        return drawList;
    }

    /// The first drawn element with that object name (input scripts click elements by name).
    public UIRect? Find(string name)
    {
        for (int i = drawn.Count - 1; i >= 0; i--)
            if (drawn[i].Owner.Name == name && drawn[i].IsActiveAndEnabled) return drawn[i];
        return null;
    }
}
