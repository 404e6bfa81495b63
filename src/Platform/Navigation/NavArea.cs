namespace Skyline.Platform;

/// The areas a navigation polygon can belong to, and the masks agents and queries filter them with. An area's mask
/// bit is 1 shifted left by its number, so mask 1 is the default walkable area (pavements and plazas).
public static class NavArea
{
    /// Pavements, plazas and paths: where walkers go by default.
    public const int Walkable = 0;
    public const int Road = 1;
    /// Zebra crossings: open to walkers and cars alike.
    public const int Crossing = 2;
    /// Floors of buildings and rooms.
    public const int Interior = 3;

    public const int Count = 32;

    public const int WalkableMask = 1 << Walkable;
    public const int RoadMask = 1 << Road;
    public const int CrossingMask = 1 << Crossing;
    public const int InteriorMask = 1 << Interior;
    public const int AllAreas = -1;

    /// Walkers use pavements, crossings and floors.
    public const int WalkerMask = WalkableMask | CrossingMask | InteriorMask;
    /// Cars stay on roads and crossings.
    public const int VehicleMask = RoadMask | CrossingMask;

    public static int MaskOf(int area) => 1 << area;

    public static bool InMask(int area, int mask) => (mask & (1 << area)) != 0;
}
