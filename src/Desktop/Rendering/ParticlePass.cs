/*
 * Collects the systems that hold particles, sorts them by their owners' distance from the view,
 * and sends each one to Rlgl as a batch of quads, one quad per visible particle. The drawing step
 * for a particle chooses the quad's axes from the system's facing mode and relies on the culling,
 * depth and blend state the pass has set around it. Particles within a system are not sorted, so
 * they blend in the order they are stored. The textures are built in code when the pass is created
 * and chosen by the system's shape.
 */
using System.Numerics;
using Raylib_cs;
using Skyline.Platform;

namespace Skyline.Desktop.Rendering;

/// Draws every live particle system as textured quads (turned to the camera, stretched along their motion, or flat
/// on a surface), systems far to near, after the meshes and lines.
public sealed class ParticlePass : IRenderPass
{
    public int Order => 200;

    private readonly List<(float distance, ParticleSystem system)> order = [];
    private static readonly Comparison<(float distance, ParticleSystem system)> FarFirst = static (a, b) => b.distance.CompareTo(a.distance);
    /// <summary>
    /// Scratch space that Ribbon fills for one stretched particle and the next overwrites, which
    /// saves an allocation per particle.
    /// </summary>
    private readonly Vector3[] corners = new Vector3[4];
    private readonly Platform.Texture soft = SoftDot(), square = SolidSquare(), hole = BulletHole();

    public void Draw(RenderContext context)
    {
        var systems = context.World.Particles;
        order.Clear();
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (s.ParticleCount == 0) continue;
            order.Add((Vector3.DistanceSquared(context.ViewPosition, s.Owner.Position), s));
        }
        // Leaving here is fine for the render state, since nothing has been changed yet that would
        // need restoring.
        if (order.Count == 0) return;
        order.Sort(FarFirst);

        // Queued vertices are drawn with the state in force at the flush, so whatever is still
        // waiting must go out before culling and depth writes are turned off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Particles are still tested against the depth buffer but leave no mark in it, so a near
        // transparent quad can't cut out one drawn after it.
        Rlgl.DisableDepthMask();
        // The cross product is shorter than 1 when the view's up is not square to its forward,
        // hence the normalize. The second one then has unit length as long as the forward vector
        // has.
        var right = Vector3.Normalize(Vector3.Cross(context.ViewForward, context.ViewUp));
        var up = Vector3.Cross(right, context.ViewForward);
        foreach (var (_, system) in order)
        {
            var texture = context.Gpu.Texture(system.Shape switch
            {
                ParticleShape.Square => square,
                ParticleShape.Hole => hole,
                _ => soft,
            });
            // A change of blend mode flushes the batch and with it the bound texture, so the blend mode goes first.
            Rlgl.SetBlendMode(system.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            var particles = system.Particles;
            for (int i = 0; i < particles.Length; i++) DrawParticle(context, system, in particles[i], right, up);
            Rlgl.End();
            // Flushed per system, while its own texture and blend mode are still set.
            Rlgl.DrawRenderBatchActive();
            context.DrawCalls++;
        }
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Builds the quad from a centre and two half-length axes. A size of zero or less draws
    /// nothing, and a velocity-facing particle that can't be stretched falls through to the
    /// camera-facing quad at the end.
    /// </summary>
    private void DrawParticle(RenderContext context, ParticleSystem system, in Particle p, Vector3 right, Vector3 up)
    {
        var position = system.WorldPosition(in p);
        float size = system.SizeOf(in p);
        if (size <= 0f) return;
        float half = size * 0.5f;
        var color = EffectDrawing.Shade(context, system.ColorOf(in p), EffectDrawing.Fog(context, position), system.Additive);
        switch (system.Facing)
        {
            case ParticleFacing.Velocity:
            {
                var velocity = system.WorldVelocity(in p);
                float speed = velocity.Length();
                if (speed > 1e-4f)
                {
                    // Half the streak's length, as a vector along the motion. With size 0.2, speed
                    // 10 and a stretch of 0.05 seconds it is (0.2 + 0.5) / 2 = 0.35 each way, so
                    // the streak is 0.7 long and 0.2 wide. The speed check above keeps the
                    // division from blowing up.
                    var along = velocity / speed * ((size + speed * system.StretchSeconds) * 0.5f);
                    if (LineRenderer.Ribbon(position - along, position + along, context.ViewPosition, size, size, corners))
                    {
                        EffectDrawing.Quad(corners[0], corners[1], corners[2], corners[3], color, color);
                        return;
                    }
                }
                break;
            }
            case ParticleFacing.Surface:
            {
                var o = system.Owner;
                // Lifted off the wall a little so the depth test never lets the wall show through.
                position += o.Forward * 0.012f;
                // These replace the camera's axes for this particle only, as the parameters are
                // passed by value.
                right = o.Right;
                up = o.Up;
                break;
            }
        }
        float angle = p.Angle * MathX.Deg2Rad;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        // Turns both axes by the particle's angle within their plane: at 90 degrees r points along
        // up and u along minus right, so the square spins but keeps its facing.
        var r = (right * cos + up * sin) * half;
        var u = (up * cos - right * sin) * half;
        EffectDrawing.Quad(position - r - u, position + r - u, position + r + u, position - r + u, color, color);
    }

    private static Platform.Texture SoftDot()
    {
        var t = new Platform.Texture("particle soft", 64, 64) { Repeat = false };
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
        {
            // Texel centres are mapped to -1..1 across the texture, from about -0.98 at x = 0 to
            // 0.98 at x = 63, so the dot is centred between texels 31 and 32.
            float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = Math.Clamp(1f - d, 0f, 1f);
            // A smoothstep fade with no hard edge: alpha is 0.5 at half the radius, about 0.16 at
            // three quarters, and 0 from the full radius out to the corners.
            t.SetPixel(x, y, new Platform.Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
        }
        return t;
    }

    private static Platform.Texture SolidSquare()
    {
        // Every texel is the same white, so smaller mipmap levels would add nothing.
        var t = new Platform.Texture("particle square", 8, 8) { Repeat = false, Mipmaps = false };
        t.Fill(Platform.Color.White);
        return t;
    }

    // White so the system's colour tints it: an opaque core, a ragged lighter rim, then nothing.
    private static Platform.Texture BulletHole()
    {
        var t = new Platform.Texture("particle hole", 64, 64) { Repeat = false };
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
        {
            float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // Seven waves around the circle move the rim's outer edge between 0.54 and 0.70 of the
            // radius.
            float ragged = 0.08f * MathF.Sin(MathF.Atan2(dy, dx) * 7f);
            Platform.Color c;
            if (d < 0.32f) c = new Platform.Color(0.15f, 0.15f, 0.15f, 1f);
            else if (d < 0.62f + ragged) c = new Platform.Color(0.55f, 0.55f, 0.55f, 0.85f * (1f - (d - 0.32f) / 0.4f));
            else c = new Platform.Color(1f, 1f, 1f, 0f);
            t.SetPixel(x, y, c);
        }
        return t;
    }
}
