using System.Numerics;

namespace Skyline.Platform.UI;

/// A vertical list that scrolls its content by dragging or the mouse wheel and clips what lies outside.
public sealed class UIScrollList : UIInteractive
{
    /// The moving child that holds the items, anchored to the top and stretched across.
    public UIRect? content;
    public float spacing = 16f;
    public float padding = 16f;
    /// Canvas units per wheel notch.
    public float wheelStep = 90f;

    private float offset;

    /// Scrolled distance from the top in canvas units.
    public float Offset => offset;
    public float MaxOffset => content.Exists() ? MathF.Max(0f, content.sizeDelta.Y - Rect.Size.Y) : 0f;

    /// 0 at the top, 1 at the bottom.
    public float normalizedPosition
    {
        get => MaxOffset > 0 ? offset / MaxOffset : 0f;
        set => ScrollTo(value * MaxOffset);
    }

    public void ScrollTo(float distance)
    {
        offset = Math.Clamp(distance, 0f, MaxOffset);
        if (content.Exists()) content.anchoredPosition = new Vector2(content.anchoredPosition.X, offset * -1f);
    }

    /// Stacks the content's active children from the top and sizes the content to hold them.
    public void Arrange()
    {
        if (!content.Exists()) return;
        float y = padding;
        var obj = content.Owner;
        for (int i = 0; i < obj.ChildCount; i++)
        {
            var child = obj.GetChild(i);
            if (!child.ActiveSelf) continue;
            var r = child.Get<UIRect>();
            if (r is null) continue;
            r.anchorMin = new Vector2(0, 0);
            r.anchorMax = new Vector2(1, 0);
            r.pivot = new Vector2(0.5f, 0);
            r.anchoredPosition = new Vector2(0, y);
            r.sizeDelta = new Vector2(-2 * padding, r.sizeDelta.Y);
            y += r.sizeDelta.Y + spacing;
        }
        content.sizeDelta = new Vector2(content.sizeDelta.X, y - spacing + padding);
        ScrollTo(offset);
    }

    protected internal override void PointerMove(Vector2 canvasPoint, Vector2 canvasDelta) => ScrollTo(offset - canvasDelta.Y);
    protected internal override void PointerScroll(float amount) => ScrollTo(offset - amount * wheelStep);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Rect.clipChildren = true;
    }
}
