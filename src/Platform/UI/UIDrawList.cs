using System.Numerics;

namespace Skyline.Platform.UI;

public struct UIVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;
}

public enum UIDrawKind { Triangles, Text }

/// One step of drawing the interface: triangles with a texture (none for plain colour), or a text element.
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public Texture? Texture;
    public int FirstVertex;
    public int VertexCount;
    /// Clip rectangle in canvas units (min x, min y, max x, max y).
    public Vector4 Clip;
    public UIRect Rect;
    public UIText? Text;
}

/// The interface of one frame in drawing order, in canvas units; the renderer scales it to the window.
public sealed class UIDrawList
{
    public readonly List<UIVertex> Vertices = [];
    public readonly List<UIDrawCommand> Commands = [];

    public void Clear()
    {
        Vertices.Clear();
        Commands.Clear();
    }

    internal void AddVertex(Vector2 position, Vector2 uv, Color color) =>
        Vertices.Add(new UIVertex { Position = position, Uv = uv, Color = color });

    /// Two triangles, corners clockwise from the top left; uv given by the top-left and bottom-right corners.
    internal void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv2, Color c)
    {
        var uv1 = new Vector2(uv2.X, uv0.Y);
        var uv3 = new Vector2(uv0.X, uv2.Y);
        AddVertex(p0, uv0, c); AddVertex(p1, uv1, c); AddVertex(p2, uv2, c);
        AddVertex(p0, uv0, c); AddVertex(p2, uv2, c); AddVertex(p3, uv3, c);
    }

    internal void AddCommand(Texture? texture, int first, int count, Vector4 clip, UIRect rect)
    {
        if (count <= 0) return;
        Commands.Add(new UIDrawCommand { Kind = UIDrawKind.Triangles, Texture = texture, FirstVertex = first, VertexCount = count, Clip = clip, Rect = rect });
    }

    internal void AddText(UIText text, Vector4 clip) =>
        Commands.Add(new UIDrawCommand { Kind = UIDrawKind.Text, Clip = clip, Rect = text.Rect, Text = text });
}
