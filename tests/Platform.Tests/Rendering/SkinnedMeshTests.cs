/*
 * Checks how boxes merged by SkinnedMeshMerge carry bone indices and normals, and how a
 * MeshRenderer uses such a mesh. The first test adds two parts to one merge and reads the built
 * arrays directly. The second binds a merged mesh to two scene objects as bones, then asks for
 * skinning state, bounds and mesh choice without stepping a frame.
 */
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Platform.Tests.Rendering;

public sealed class SkinnedMeshTests
{
    [Fact]
    public void Merged_parts_keep_their_bone_and_normals_stay_square_to_stretched_faces()
    {
        var merge = new SkinnedMeshMerge("test");
        var box = MeshFactory.Box(Vector3.One);
        // Stretched four times along X and turned 30 degrees about Z: the top face leans, and its normal must lean
        // with the face, not with the stretch.
        var partToBone = Matrix4x4.CreateScale(4f, 1f, 1f) * Matrix4x4.CreateRotationZ(MathF.PI / 6f) * Matrix4x4.CreateTranslation(0, 1, 0);
        // System.Numerics applies a matrix product from left to right, so the box is scaled, then
        // turned, then lifted.
        merge.Add(box, 3, partToBone);
        merge.NextSubMesh();
        merge.Add(box, 7, Matrix4x4.CreateTranslation(0, 2, 0));
        var mesh = merge.Build();

        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(box.VertexCount * 2, mesh.BoneIndices.Length);
        Assert.All(mesh.BoneIndices[..box.VertexCount], b => Assert.Equal(3, b));
        Assert.All(mesh.BoneIndices[box.VertexCount..], b => Assert.Equal(7, b));
        for (int t = 0; t < box.TriangleCount; t++)
        {
            // Only the first part is walked, as its faces are the stretched ones. The cross
            // product fixes the sign too: reversed winding gives a dot near -1 and fails, while
            // 0.999 allows about 2.6 degrees.
            int a = mesh.Indices[t * 3], b = mesh.Indices[t * 3 + 1], c = mesh.Indices[t * 3 + 2];
            var face = Vector3.Normalize(Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]));
            Assert.Equal(1f, mesh.Normals[a].Length(), 3);
            Assert.True(Vector3.Dot(face, mesh.Normals[a]) > 0.999f, $"triangle {t}: face {face}, normal {mesh.Normals[a]}");
        }
        Assert.True(mesh.BoneReach > 2f);
        // 256 is one more than a byte can hold.
        Assert.Throws<ArgumentOutOfRangeException>(() => merge.Add(box, 256, Matrix4x4.Identity));
    }

    [Fact]
    public void A_skinned_renderer_is_bounded_by_its_bones_and_swaps_to_its_far_mesh_past_the_distance()
    {
        _ = new HeadlessHost(1);
        var root = SceneObject.Create("rig");
        var a = SceneObject.Create("a", root);
        var b = SceneObject.Create("b", root);
        a.Position = new Vector3(0, 0, 0);
        b.Position = new Vector3(0, 3, 0);
        var merge = new SkinnedMeshMerge("two");
        merge.Add(MeshFactory.Box(new Vector3(0.5f)), 0, Matrix4x4.Identity);
        merge.Add(MeshFactory.Box(new Vector3(0.5f)), 1, Matrix4x4.Identity);
        var near = merge.Build();
        var r = MeshRenderer.Attach(SceneObject.Create("mesh", root), near, new Material("m", Color.White));
        r.Bones = [a, b];
        r.FarMesh = MeshFactory.Box(Vector3.One);
        r.FarMeshDistance = 10f;

        Assert.True(r.IsSkinned);
        var bounds = r.SkinnedBounds();
        Assert.True(bounds.Contains(new Vector3(0.2f, 3.2f, 0.2f)) && bounds.Contains(new Vector3(-0.2f, -0.2f, 0)));
        Assert.False(bounds.Contains(new Vector3(0, 4f, 0)));
        // MeshAt takes a squared distance: 81 is under 10 squared and keeps the near mesh, 121 is
        // over it and picks the far one.
        Assert.Same(near, r.MeshAt(9f * 9f));
        Assert.Same(r.FarMesh, r.MeshAt(11f * 11f));
        r.Bones = [];
        Assert.False(r.IsSkinned);
    }
}
