using System.Numerics;

namespace Skyline.Platform;

/// Queries against the active scene's navigation mesh. With no mesh every query answers "not found" or Invalid.
public static class NavQuery
{
    public static NavMesh? Mesh => Engine.Current?.Service<NavigationSystem>().Mesh;

    /// The nearest point of the mesh under the area mask within maxDistance; false (hit.Found false) when none.
    public static bool TrySamplePosition(Vector3 point, float maxDistance, int areaMask, out NavHit hit)
    {
        if (Mesh is { } mesh) return mesh.TrySamplePosition(point, maxDistance, areaMask, out hit);
        hit = NavHit.NotFound(point);
        return false;
    }

    public static bool IsOnMesh(Vector3 point, int areaMask = NavArea.AllAreas) => Mesh?.IsOnMesh(point, areaMask) ?? false;

    /// Plans a path into the given (reused) path; see NavMesh.CalculatePath.
    public static NavPathStatus CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        if (Mesh is { } mesh) return mesh.CalculatePath(from, to, areaMask, path);
        path.Clear();
        path.RequestedEnd = to;
        return NavPathStatus.Invalid;
    }
}
