/*
 * Builds motorbikes from their templates and checks the parts, the riding positions and the
 * independence of copies. The first two tests read a bike straight from Create, with no host, so
 * positions are those of a bike as created. The last copies a template inside a host and runs the
 * copies for a few steps.
 */
using System.Numerics;
using Skyline.Game.Content.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class MotorbikeTemplatesTests
{
    [Fact]
    public void Motorbike_has_every_named_part_the_riders_look_up()
    {
        var bike = MotorbikeTemplates.Create(MotorbikeTemplates.Paints[0], withRider: true);
        var rig = bike.Get<MotorbikeRig>()!;
        Assert.Equal("MoveableObject", bike.Tag);
        Assert.Equal(Layers.Vehicles, bike.Layer);
        Assert.NotNull(bike.Get<PhysicsBody>());
        // Each pair joins a rig field to the object name it must carry. The Root check also proves
        // that the part hangs under this bike and not under another object.
        foreach (var (part, name) in new[]
        {
            (rig.body, "Body"), (rig.handlebars, "Handlebars"), (rig.frontWheel, "FrontWheel"), (rig.rareWheel, "RearWheel"),
            (rig.riderSeat, "RiderSeat"), (rig.rightHand, "RightHandGrip"), (rig.leftHand, "LeftHandGrip"),
            (rig.rightFoot, "RightFootPeg"), (rig.leftFoot, "LeftFootPeg"), (rig.eventPoint, "EventPoint"), (rig.crashSound, "CrashSound"),
        })
        {
            Assert.NotNull(part);
            Assert.Equal(name, part!.Name);
            Assert.Same(bike, part.Root);
        }
        Assert.Equal("MotorbikeRider", rig.rider!.GetInChildren<Animator>()!.Controller!.Name);
        Assert.Same(rig.riderSeat, rig.rider.Parent);
    }

    [Fact]
    public void Grips_are_ahead_of_the_seat_and_pegs_below_it_on_each_side()
    {
        var rig = MotorbikeTemplates.Create(MotorbikeTemplates.Paints[1], withRider: false).Get<MotorbikeRig>()!;
        var seat = rig.riderSeat!.Position;
        // The bike faces towards negative Z, so "ahead" means a smaller Z: the grips lie before
        // the seat, and the event point before the front wheel.
        Assert.True(rig.rightHand!.Position.Z < seat.Z && rig.leftHand!.Position.Z < seat.Z);
        Assert.True(rig.rightHand.Position.X > 0 && rig.leftHand.Position.X < 0);
        Assert.True(rig.rightFoot!.Position.Y < MotorbikeTemplates.SeatHeight && rig.rightFoot.Position.X > 0 && rig.leftFoot!.Position.X < 0);
        Assert.True(rig.eventPoint!.Position.Z < rig.frontWheel!.Position.Z);
        Assert.Null(rig.rider);
    }

    [Fact]
    public void Copies_have_their_own_parts_and_paint()
    {
        var template = MotorbikeTemplates.Create(MotorbikeTemplates.Paints[2], withRider: true);
        var host = new HeadlessHost();
        // The null! values only quiet the compiler, which cannot see that the lambda below assigns
        // both variables before they are read.
        MotorbikeRig a = null!, b = null!;
        host.Build(_ =>
        {
            a = template.Copy(new Vector3(0, 0, 0), Quaternion.Identity).Get<MotorbikeRig>()!;
            b = template.Copy(new Vector3(5, 0, 0), Quaternion.Identity).Get<MotorbikeRig>()!;
        });
        Assert.NotSame(a.frontWheel, b.frontWheel);
        Assert.Same(a.Owner, a.frontWheel!.Root);
        // Painting one copy black must leave the other alone, which holds only if each copy has
        // its own paint material.
        a.paint!.Color = Color.Black;
        Assert.NotEqual(Color.Black, b.paint!.Color);
        // The rig's paint must be the very material in the body's first slot; otherwise a colour
        // set on the rig would not show on the bike.
        Assert.Same(a.paint, a.body!.Get<MeshRenderer>()!.Materials[0]);
        host.Step(10);
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
