using System.Numerics;

namespace Skyline.Platform;

/// A rendering camera at its object's pose, looking along the object's forward (-Z). When several are live the one
/// with the highest Depth draws.
public sealed class Camera : Component
{
    /// Vertical field of view in degrees.
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 1000f;
    public float Depth { get; set; }
    public bool Orthographic { get; set; }
    /// Half the view height in metres when orthographic.
    public float OrthographicSize { get; set; } = 10f;
    public Color Background { get; set; } = Color.Hex("#87A9D6");
    /// Draw the scene's gradient sky behind everything (else clear to Background).
    public bool DrawSky { get; set; } = true;

    /// The camera that draws the frame, or null.
    public static Camera? Main => Engine.Current?.Service<RenderWorld>().MainCamera;

    protected override void OnEnabled() => RenderWorld.Current?.Cameras.Add(this);
    protected override void OnDisabled() => RenderWorld.Current?.Cameras.Remove(this);

    public float Aspect
    {
        get
        {
            var size = Engine.Current?.Input.ScreenSize ?? new Vector2(16, 9);
            return size.Y > 0 ? size.X / size.Y : 16f / 9f;
        }
    }

    public Matrix4x4 View => Matrix4x4.CreateLookAt(Owner.Position, Owner.Position + Owner.Forward, Owner.Up);

    public Matrix4x4 Projection => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2f * Aspect, OrthographicSize * 2f, Near, Far)
        : Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * MathX.Deg2Rad, Aspect, Near, Far);

    /// A world point in viewport coordinates: X and Y from 0 (left, bottom) to 1 (right, top), Z the distance in front
    /// of the camera (negative behind it).
    public Vector3 WorldToViewport(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), View * Projection);
        float depth = Vector3.Dot(world - Owner.Position, Owner.Forward);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0.5f, 0.5f, depth);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, depth);
    }

    /// Whether a world point is inside the view (in front, within the screen rectangle and the far plane).
    public bool IsInView(Vector3 world)
    {
        var v = WorldToViewport(world);
        return v.Z > Near && v.Z < Far && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }

    /// The ray from the camera through a viewport point (0 to 1 each way, origin bottom left).
    public (Vector3 Origin, Vector3 Direction) ViewportRay(Vector2 viewport)
    {
        float ndcX = viewport.X * 2f - 1f, ndcY = viewport.Y * 2f - 1f;
        if (Orthographic)
        {
            var origin = Owner.Position + Owner.Right * (ndcX * OrthographicSize * Aspect) + Owner.Up * (ndcY * OrthographicSize);
            return (origin, Owner.Forward);
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var dir = Owner.Forward + Owner.Right * (ndcX * tan * Aspect) + Owner.Up * (ndcY * tan);
        return (Owner.Position, Vector3.Normalize(dir));
    }
}
