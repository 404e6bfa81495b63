/*
 * Runs the traffic gallery scene without a window for 50 seconds of game time at 60 frames a
 * second and prints how the police chase stands. Each sample gives one line for the hero and the
 * manager's two chase counts, then one for each police car with its distance, target and
 * navigation state.
 */
using Skyline.Game.Flow;
using Skyline.Game.Vehicles;
using Skyline.Platform;
namespace Skyline.Bench;
public sealed class TmpPolice : IBenchmark
{
    public string Name => "tmppolice";
    public void Run()
    {
        var host = new HeadlessHost(5, new LaunchOptions { MemoryMb = 8192 });
        // Build hands back its work as a sequence, so the empty loop is what drives it to the end.
        host.Build(scene => { foreach (var _ in Skyline.Game.Content.TrafficGalleryScene.Build(scene)) { } }, "TrafficGallery");
        for (int f = 0; f < 60 * 50; f++)
        {
            host.Step(1);
            // Skips the first 20 seconds, then samples every 2 seconds: frames 1200, 1320 and on
            // to 2880, 15 samples.
            if (f % 120 != 0 || f < 1200) continue;
            var m = GamePlayManager.instance!;
            var cars = new List<VehicleAI>();
            host.Engine.Scenes.Active.FindAll(cars, includeInactive: true);
            Console.WriteLine($"f={f} hero={m.activePlayer!.Position} n={m.numOfChasingVehicles} list={m.policeVehiclesChasingPlayer.Count}");
            foreach (var c in cars.Where(c => c.isPoliceVehicle))
            {
                var a = c.navAgent!;
                Console.WriteLine($"   police {c.Owner.Position} d={System.Numerics.Vector3.Distance(c.Owner.Position, m.activePlayer!.Position):0.0} en={c.Enabled} target={c.myCustomTarget?.Name} stop={c.chasingVehilceStopped} v={a.Velocity.Length():0.0} isStopped={a.IsStopped} rem={a.RemainingDistance:0.0} end={(a.HasPath ? a.PathCorners[^1] : default)} sensor={c.CollidedWithOtherVehicle} start={c.startMoving} desired={a.DesiredVelocity.Length():0.0}");
            }
        }
    }
}
