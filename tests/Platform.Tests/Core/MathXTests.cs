/*
 * Checks the conventions that game code relies on: angles in degrees read back from 0 to 360,
 * forward along minus z, and poses that follow the parent. The pose tests use templates, so they
 * need no host or running engine.
 */
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Platform.Tests.Core;

public class MathXTests
{
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 200, 10)]
    [InlineData(350, 45, 0)]
    [InlineData(10, 359, 300)]
    public void Euler_angles_read_back_in_0_to_360(float pitch, float yaw, float roll)
    {
        var q = MathX.Euler(pitch, yaw, roll);
        var e = MathX.ToEuler(q);
        Assert.All([e.X, e.Y, e.Z], a => Assert.InRange(a, 0f, 360f));
        // Compared as rotations, since different angle triples can describe the same one.
        Assert.True(MathX.Angle(q, MathX.Euler(e)) < 0.05f);
        Assert.Equal(yaw, e.Y, 0.05f);
    }

    [Fact]
    public void Forward_is_minus_z_and_a_yaw_only_quaternion_with_zeroed_parts_is_normalised()
    {
        var obj = SceneObject.CreateTemplate("o");
        Assert.Equal(new Vector3(0, 0, -1), obj.Forward);
        var q = MathX.Euler(25, 70, 5);
        // Dropping X and Z leaves a quaternion shorter than 1; the setter must rescale it, and the
        // result is a level heading.
        obj.Rotation = new Quaternion(0, q.Y, 0, q.W);
        Assert.Equal(1f, obj.Rotation.Length(), 1e-5f);
        Assert.Equal(0f, obj.Forward.Y, 1e-5f);
        // Zero length cannot be normalised, as that would divide by zero, so identity is stored.
        obj.Rotation = new Quaternion(0, 0, 0, 0);
        Assert.Equal(Quaternion.Identity, obj.Rotation);
    }

    [Fact]
    public void World_pose_follows_the_parent_and_set_parent_keeps_it()
    {
        var parent = SceneObject.CreateTemplate("p");
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathX.Euler(0, 90, 0);
        var child = SceneObject.Create("c", parent);
        child.LocalPosition = new Vector3(0, 0, -2);
        // The parent's 90 degree yaw turns the child's offset of -2 on z into -2 on x, and 10 - 2
        // = 8.
        Assert.True(Vector3.Distance(new Vector3(8, 0, 0), child.Position) < 1e-4f);
        child.SetParent(null);
        Assert.True(Vector3.Distance(new Vector3(8, 0, 0), child.Position) < 1e-4f);
        child.SetParent(parent, keepWorldPose: true);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -2), child.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void Whole_number_ranges_include_both_ends()
    {
        var r = new GameRandom(3);
        var seen = new HashSet<int>();
        // With four possible values, 2000 draws make missing one practically impossible.
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(1, 4));
        Assert.Equal([1, 2, 3, 4], seen.Order());
    }
}
