using Skyline.Platform;

namespace Skyline.Game.People;

/// Gives a character or a car one of several textures, so copies of one template look different, and can copy
/// the texture another object wears.
public sealed class GetRandomMaterial : Behaviour
{
    public SceneObject[] MeshrenderesToChangeMat = [];
    public Texture[] materialsToReplace = [];
    public bool isCharacter;
    public bool changeSkinAtStart;
    public int randomlyAssignedSkinNum;

    private const float StartDelaySeconds = 0.1f;

    protected override void OnFirstFrame() => Schedule(nameof(startDelay), StartDelaySeconds);

    public void startDelay()
    {
        if (changeSkinAtStart) ChangeSkinRandomly();
    }

    public void ChangeSkinRandomly()
    {
        randomlyAssignedSkinNum = Rand.Index(materialsToReplace.Length);
        if (materialsToReplace.Length == 0) return;
        Apply(materialsToReplace[randomlyAssignedSkinNum]);
    }

    /// Wears the given texture of the list, e.g. to look like the driver this walker replaces.
    public void ChangeSkin(int skinNum)
    {
        if ((uint)skinNum >= (uint)materialsToReplace.Length) return;
        Apply(materialsToReplace[skinNum]);
    }

    /// Wears what the first renderer of another object's randomiser shows: its texture and its colour (a car's
    /// paint is a colour, a walker's outfit a texture on white).
    public void ApplyMatExternally(SceneObject? meshObj)
    {
        if (!meshObj.Exists() || !meshObj.TryGet<GetRandomMaterial>(out var other)) return;
        if (other.MeshrenderesToChangeMat.Length == 0) return;
        var source = FirstMaterial(other.MeshrenderesToChangeMat[0]);
        if (source is null) return;
        Apply(source.Texture, source.Color);
    }

    private void Apply(Texture? texture, Color? color = null)
    {
        foreach (var obj in MeshrenderesToChangeMat)
        {
            var material = FirstMaterial(obj);
            if (material is null) continue;
            material.Texture = texture;
            if (color is { } c) material.Color = c;
        }
    }

    /// Characters and plain meshes both draw through one renderer kind here; the first material is the one dressed.
    private static Material? FirstMaterial(SceneObject? obj)
    {
        if (!obj.Exists() || !obj.TryGet<MeshRenderer>(out var renderer)) return null;
        return renderer.Materials.Length > 0 ? renderer.Materials[0] : null;
    }
}
