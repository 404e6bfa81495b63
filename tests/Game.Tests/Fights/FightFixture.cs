using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Game.Tests.Moves;
using Skyline.Game.Tests.People;
using Skyline.Platform;

namespace Skyline.Game.Tests.Fights;

/// The hero at the origin on a flat pavement with a navigation mesh, so walkers can chase him.
public sealed class FightFixture
{
    public MovesFixture Moves { get; }
    public HeadlessHost Host => Moves.Host;
    public CustomPlayerController Hero => Moves.Hero;
    public GamePlayManager Manager => Moves.Manager;

    public FightFixture(Action? extra = null)
    {
        Moves = new MovesFixture(() =>
        {
            var mesh = new NavMeshBuilder();
            mesh.AddRectangle(new NavRect(-100, -100, 100, 100), 0f);
            Engine.Require().Service<NavigationSystem>().SetMesh(mesh.Build());
            extra?.Invoke();
        });
    }

    /// A walker from the city's man template (or the given one) standing at a point, turned hostile.
    public static CivillianWalk Attacker(Vector3 at, SceneObject? template = null, bool hostile = true)
    {
        var walker = (template ?? PeopleWorld.Man).Copy(at, Quaternion.Identity).Get<CivillianWalk>()!;
        walker.attackOnPlayer = hostile;
        walker.currentState = 1;
        return walker;
    }
}
