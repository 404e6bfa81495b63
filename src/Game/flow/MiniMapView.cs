using System.Numerics;
using Skyline.Game.Content.UI;
using Skyline.Platform;
using Skyline.Platform.Packs.Minimap;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// Draws the minimap on the play screen: a clipped window in a corner over which the city picture slides and turns
/// so that the followed player stays in the middle, facing up.
public sealed class MiniMapView : Behaviour
{
    public MiniMap? map;
    public UIRect? content;
    /// Half the width of the city the picture covers, in metres (the picture spans twice this each way).
    public float halfSpan = 300f;
    /// Canvas units per metre of the city inside the window.
    public float unitsPerMetre = 1.4f;

    public static MiniMapView Build(SceneObject canvas, MiniMap map)
    {
        var art = UiArt.Shared;
        var frame = UIBuild.Image(canvas, "MiniMap", art.roundPanel, UiArt.PanelColor);
        frame.Rect.Place(new Vector2(1, 0), new Vector2(-40, 190), new Vector2(260), new Vector2(1, 0));
        var window = UIBuild.Group(frame.Owner, "Window");
        window.Stretch(12f);
        window.clipChildren = true;
        var picture = UIBuild.Image(window.Owner, "CityPicture", null, Color.Hex("#3C4A5E"));
        picture.Rect.anchorMin = picture.Rect.anchorMax = new Vector2(0.5f);
        var arrow = UIBuild.Image(frame.Owner, "Player", art.roundPanel, UiArt.Gold);
        arrow.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(22));

        // Under the dialogues: right after the stars row, before the first panel.
        if (canvas.Find("StarsRow") is { } stars) frame.Owner.SiblingIndex = stars.SiblingIndex + 1;
        var view = frame.Owner.Add<MiniMapView>();
        view.map = map;
        view.content = picture.Rect;
        return view;
    }

    /// Zooms so that the window shows `metres` each way from the player.
    public void ShowReach(float metres)
    {
        if (!content.Exists() || content.Owner.Parent?.Get<UIRect>() is not { } window || metres <= 0f) return;
        var bounds = window.CanvasBounds();
        float side = MathF.Min(bounds.Z - bounds.X, bounds.W - bounds.Y);
        if (side > 0f) unitsPerMetre = side / (2f * metres);
    }

    /// Shows a city picture that covers the square from -halfSpan to +halfSpan on both axes (north at the top).
    public void SetPicture(Texture? picture, float span)
    {
        halfSpan = span;
        if (!content.Exists() || picture is null) return;
        var image = content.Owner.Get<UIImage>();
        if (image is null) return;
        image.sprite = new Sprite("city map", picture);
        image.color = Color.White;
    }

    protected override void AfterAnimation()
    {
        if (!map.Exists() || !content.Exists() || !map.target.Exists()) return;
        var centre = map.CentreWorld;
        float size = halfSpan * 2f * unitsPerMetre;
        content.sizeDelta = new Vector2(size);
        content.pivot = new Vector2(
            Math.Clamp((centre.X + halfSpan) / (2f * halfSpan), 0f, 1f),
            Math.Clamp((centre.Z + halfSpan) / (2f * halfSpan), 0f, 1f));
        content.anchoredPosition = Vector2.Zero;
        // A positive turn of the player (to his left) turns the picture clockwise, so his facing stays up.
        content.rotation = map.rotateWithTarget ? map.Heading : 0f;
    }
}
