using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Shop;

/// Dresses one hero model in the saved look each time it is shown: the body skin's textures on its own materials,
/// and at most the one accessory "EquipedItem" names. Every hero model (the playing hero, his doubles, the seated
/// driver, the front end's backdrops) carries one, with the same item indexes as the shop.
public sealed class CharSkinsManager : Behaviour
{
    public SceneObject[] masks = [], hats = [], glasses = [], packs = [];
    /// Material 0 is the body, material 1 the head.
    public MeshRenderer? bodyMesh;
    public Texture[] bodyTextures = [], headTextures = [];

    protected override void OnEnabled() => ApplySavedLook();

    public void ApplySavedLook()
    {
        if (bodyTextures.Length == 0 || headTextures.Length == 0) return;
        int skin = PrefsStore.GetInt(PrefsKeys.BodySkin);
        if ((uint)skin >= (uint)bodyTextures.Length || (uint)skin >= (uint)headTextures.Length)
        {
            // Only a tampered store holds such an index; the first skin always exists.
            Log.Warn($"Saved body skin {skin} does not exist; wearing skin 0.");
            skin = 0;
        }
        if (bodyMesh.Exists() && bodyMesh.Materials.Length > 1)
        {
            bodyMesh.Materials[0].Texture = bodyTextures[skin];
            bodyMesh.Materials[1].Texture = headTextures[skin];
        }

        HideAll(masks);
        HideAll(hats);
        HideAll(glasses);
        HideAll(packs);
        string worn = PrefsStore.GetString(PrefsKeys.EquipedItem);
        if (worn.Contains(PrefsKeys.GlassesKind)) ShowMatching(glasses, PrefsKeys.GlassesKind, worn);
        else if (worn.Contains(PrefsKeys.HatKind)) ShowMatching(hats, PrefsKeys.HatKind, worn);
        else if (worn.Contains(PrefsKeys.MaskKind)) ShowMatching(masks, PrefsKeys.MaskKind, worn);
        else if (worn.Contains(PrefsKeys.PackKind)) ShowMatching(packs, PrefsKeys.PackKind, worn);
    }

    private static void HideAll(SceneObject[] items)
    {
        foreach (var item in items)
            if (item.Exists()) item.SetActive(false);
    }

    // An index beyond this model's list matches nothing, so nothing is worn.
    private static void ShowMatching(SceneObject[] items, string kind, string worn)
    {
        for (int i = 0; i < items.Length; i++)
            if (PrefsKeys.Indexed(kind, i) == worn && items[i].Exists()) items[i].SetActive(true);
    }
}
