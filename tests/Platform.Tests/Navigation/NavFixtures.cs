using System.Numerics;

namespace Skyline.Platform.Tests.Navigation;

/// Small meshes and scenes the navigation tests share.
internal static class NavFixtures
{
    /// A 30 m square of pavement with a 10 m block in the middle (10..20 on x and z).
    public static NavMesh Block()
    {
        var b = new NavMeshBuilder();
        b.AddRectangleMinus(new NavRect(0, 0, 30, 30), [new NavRect(10, 10, 20, 20)], 0f);
        return b.Build();
    }

    /// A straight corridor along x from 0 to length, width wide, centred on z = 0.
    public static NavMesh Corridor(float length, float width, int area = NavArea.Walkable)
    {
        var b = new NavMeshBuilder();
        b.AddRectangle(new NavRect(0, -width / 2, length, width / 2), 0f, area);
        return b.Build();
    }

    public static HeadlessHost Host(NavMesh mesh, Action? build = null)
    {
        var host = new HeadlessHost();
        host.Build(_ =>
        {
            Engine.Require().Service<NavigationSystem>().SetMesh(mesh);
            build?.Invoke();
        });
        return host;
    }

    public static NavAgent Agent(string name, Vector3 at, float speed = 2f, float radius = 0.4f)
    {
        var obj = SceneObject.Create(name);
        obj.Position = at;
        var agent = obj.Add<NavAgent>();
        agent.Speed = speed;
        agent.Radius = radius;
        agent.Acceleration = 8f;
        agent.AngularSpeed = 360f;
        return agent;
    }
}
