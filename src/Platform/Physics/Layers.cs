namespace Skyline.Platform;

/// The named layers a scene object can sit on (SceneObject.Layer is the index). Up to 32; 0 is "Default", 1 is the
/// layer that queries skip unless asked for it, "VehiclesLayer" exists from the start. Others are registered by name.
public static class Layers
{
    public const int MaxLayers = 32;
    public const int Default = 0;
    public const int IgnoreQueries = 1;
    public const int Vehicles = 2;

    private static readonly string[] names = new string[MaxLayers];
    private static readonly object gate = new();

    static Layers()
    {
        names[Default] = "Default";
        names[IgnoreQueries] = "IgnoreQueries";
        names[Vehicles] = "VehiclesLayer";
    }

    /// The index of a layer name, registering it on first use; throws when all 32 are taken.
    public static int Register(string name)
    {
        lock (gate)
        {
            int found = NameToLayer(name);
            if (found >= 0) return found;
            for (int i = 0; i < MaxLayers; i++)
            {
                if (names[i] is not null) continue;
                names[i] = name;
                return i;
            }
        }
        throw new InvalidOperationException($"No free layer for \"{name}\".");
    }

    /// The index of a registered layer, or -1.
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < MaxLayers; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < MaxLayers ? names[layer] ?? "" : "";

    /// A query mask of the named layers; unknown names are skipped.
    public static int Mask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public static int MaskOf(int layer) => 1 << layer;
}
