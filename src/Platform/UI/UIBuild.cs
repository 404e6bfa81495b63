/*
 * Builds interface elements by creating a scene object under a parent, adding its rectangle and
 * component, and filling in the starting values. The larger controls are composed from the small
 * ones: buttons, blockers, scroll lists and joysticks start from Image and add their behaviour to
 * the image's own object, with icons, handles and content as children. Some elements are stretched
 * over their parent here, while others keep the rectangle's default placement for the caller to
 * set.
 */
using System.Numerics;

namespace Skyline.Platform.UI;

/// Shorthands for scene builders that make interface elements. Each returns the element's main component;
/// its object and rectangle are reached through Owner and Rect.
public static class UIBuild
{
    public static UICanvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = SceneObject.Create(name).Add<UICanvas>();
        canvas.sortOrder = sortOrder;
        return canvas;
    }

    /// An empty element (a group or a panel without a background), filling its parent.
    public static UIRect Group(SceneObject parent, string name)
    {
        var obj = SceneObject.Create(name, parent);
        return obj.Add<UIRect>().Stretch();
    }

    /// <summary>
    /// The rectangle is left unstretched, so callers place it themselves; a null colour means
    /// white, which leaves the sprite's colours as they are.
    /// </summary>
    public static UIImage Image(SceneObject parent, string name, Sprite? sprite, Color? color = null, ImageType type = ImageType.Simple)
    {
        var obj = SceneObject.Create(name, parent);
        obj.Add<UIRect>();
        var image = obj.Add<UIImage>();
        image.sprite = sprite;
        image.color = color ?? Color.White;
        // Only Simple is replaced: a sprite with a border becomes Sliced so the border keeps its
        // size, and other types pass through. To draw such a sprite as Simple, set the type after
        // this call.
        image.type = type == ImageType.Simple && sprite is { HasBorder: true } ? ImageType.Sliced : type;
        return image;
    }

    /// <summary>
    /// The text's rectangle fills the parent, so the alignment places the words within the parent's
    /// whole area.
    /// </summary>
    public static UIText Text(SceneObject parent, string name, string content, float fontSize = 36f, Color? color = null,
        TextAlign alignment = TextAlign.MiddleCenter, bool bold = false)
    {
        var obj = SceneObject.Create(name, parent);
        obj.Add<UIRect>().Stretch();
        var text = obj.Add<UIText>();
        text.text = content;
        text.fontSize = fontSize;
        text.color = color ?? Color.White;
        text.alignment = alignment;
        text.bold = bold;
        return text;
    }

    /// A button with a background sprite and, when given, an icon filling most of it.
    public static UIButton Button(SceneObject parent, string name, Sprite? background, Color? color = null, Sprite? icon = null, float iconInset = 0.18f)
    {
        var image = Image(parent, name, background, color);
        var button = image.Owner.Add<UIButton>();
        // The looks tint this background only; the icon is a separate child image and keeps its
        // own colour.
        button.targetGraphic = image;
        if (icon is not null)
        {
            var iconImage = Image(image.Owner, "Icon", icon);
            iconImage.preserveAspect = true;
            // The inset is a fraction of the button on each side: 0.18 puts the anchors at 0.18
            // and 0.82, so the icon's area spans 64% of the width and height.
            iconImage.Rect.anchorMin = new Vector2(iconInset);
            iconImage.Rect.anchorMax = new Vector2(1 - iconInset);
            iconImage.Rect.sizeDelta = Vector2.Zero;
        }
        return button;
    }

    /// A button with a label on it.
    public static UIButton LabelButton(SceneObject parent, string name, Sprite? background, Color color, string label, float fontSize = 40f)
    {
        var button = Button(parent, name, background, color);
        Text(button.Owner, "Label", label, fontSize, Color.White, TextAlign.MiddleCenter, bold: true);
        return button;
    }

    /// <summary>
    /// Has no image, so it adds no picture of its own, and its rectangle still needs placing by the
    /// caller.
    /// </summary>
    public static UIDragArea DragArea(SceneObject parent, string name)
    {
        var obj = SceneObject.Create(name, parent);
        obj.Add<UIRect>();
        return obj.Add<UIDragArea>();
    }

    /// A full-screen input catcher with a dimming colour.
    public static UIBlocker Blocker(SceneObject parent, string name, Color dim)
    {
        // With no sprite the image is a plain area of the dim colour.
        var image = Image(parent, name, null, dim);
        image.Rect.Stretch();
        return image.Owner.Add<UIBlocker>();
    }

    public static UIScrollList ScrollList(SceneObject parent, string name, Sprite? background, Color color)
    {
        var image = Image(parent, name, background, color);
        var list = image.Owner.Add<UIScrollList>();
        var content = SceneObject.Create("Content", image.Owner).Add<UIRect>();
        // The anchors span the parent's width but share one y, so the content's height does not
        // follow the list's and starts at zero.
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(1, 0);
        content.pivot = new Vector2(0.5f, 0);
        content.sizeDelta = new Vector2(0, 0);
        list.content = content;
        return list;
    }

    /// <summary>
    /// Handle and travel scale with the size: at 300 units the handle is 126 across and moves up to
    /// 108 from the centre, so at full tilt it reaches 171, past the base's edge at 150.
    /// </summary>
    public static UIJoystick Joystick(SceneObject parent, string name, Sprite? baseSprite, Sprite? handleSprite, float size = 300f)
    {
        var image = Image(parent, name, baseSprite, new Color(1, 1, 1, 0.75f));
        image.Rect.sizeDelta = new Vector2(size);
        var stick = image.Owner.Add<UIJoystick>();
        var handle = Image(image.Owner, "Handle", handleSprite);
        handle.Rect.sizeDelta = new Vector2(size * 0.42f);
        stick.handle = handle.Rect;
        stick.movementRange = size * 0.36f;
        return stick;
    }
}
