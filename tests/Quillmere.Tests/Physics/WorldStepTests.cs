/*
 * Compares WorldStep.Run with the physics library's own World.Step. One test checks that the step
 * data has the same bytes as the library's internal struct; the other steps two identically built
 * worlds side by side and compares every body after each step. The twins stay comparable only
 * while each change is made to both before the same step.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Quillmere.Platform;

namespace Quillmere.Tests.Physics;

/// <summary>The world step without the library's timing takes the library's own step, float for float.</summary>
public class WorldStepTests
{
    [Fact]
    public void The_step_data_is_laid_out_as_the_library_lays_out_its_own()
    {
        Assert.True(WorldStep.Available);
        var type = typeof(World).Assembly.GetType("nkast.Aether.Physics2D.Dynamics.TimeStep")!;
        object theirs = Activator.CreateInstance(type)!;
        // The numbers all differ, so two fields of the same type in swapped places would change
        // the bytes.
        var ours = new WorldStep.StepData { dt = 0.02f, dtRatio = 1.5f, inv_dt = 50f, positionIterations = 3, velocityIterations = 8, warmStarting = true };
        // Values are matched by field name; a name the library's struct lacks ends the test here.
        foreach (var f in typeof(WorldStep.StepData).GetFields())
            type.GetField(f.Name)!.SetValue(theirs, f.GetValue(ours));
        int size = Unsafe.SizeOf<WorldStep.StepData>();
        var ourBytes = new byte[size];
        Unsafe.WriteUnaligned(ref ourBytes[0], ours);
        // A boxed struct's fields start right after the object header's type pointer.
        var theirBytes = new byte[size];
        ref byte data = ref Unsafe.As<RawBox>(theirs).First;
        for (int i = 0; i < size; i++) theirBytes[i] = Unsafe.Add(ref data, i);
        Assert.Equal(ourBytes, theirBytes);
    }

    /// <summary>
    /// No instance is ever made. Viewing the boxed struct as this class makes First land on the
    /// struct's first byte, from which the rest is read.
    /// </summary>
    private sealed class RawBox { public byte First; }

    [Fact]
    public void Twin_worlds_stepped_each_way_keep_every_body_in_the_same_place_at_every_step()
    {
        var (mine, theirs) = (Pile(), Pile());
        for (int i = 0; i < 900; i++)
        {
            float dt = i % 97 == 0 ? 0f : 0.02f; // a step of no time solves nothing, either way
            if (i == 300) { Crate(mine, 1.5f); Crate(theirs, 1.5f); } // a new fixture is met at the next step
            // From here nothing drives the pile any more, which leaves 450 steps for it to fall
            // asleep before the last check.
            if (i == 450) { Stop(mine); Stop(theirs); }
            if (i % 10 == 0 && i < 450) { Push(mine); Push(theirs); } // forces last one step, either way
            WorldStep.Run(mine, dt);
            theirs.Step(dt);
            for (int b = 0; b < theirs.BodyList.Count; b++)
            {
                var (x, y) = (mine.BodyList[b], theirs.BodyList[b]);
                // Compared without a tolerance, since a tiny difference in one step would grow
                // through later contacts.
                Assert.Equal((y.Position, y.Rotation, y.LinearVelocity, y.AngularVelocity, y.Awake),
                    (x.Position, x.Rotation, x.LinearVelocity, x.AngularVelocity, x.Awake));
            }
            Assert.Equal(theirs.ContactCount, mine.ContactCount);
            // A world left locked after its step would refuse the crate added at step 300.
            Assert.False(mine.IsLocked);
        }
        Assert.Contains(mine.BodyList, b => b.BodyType == BodyType.Dynamic && !b.Awake); // the pile came to rest
    }

    /// <summary>
    /// The order of creation matters: body 0 is the ground, 1 to 6 are the crates and 7 is the
    /// moving slab. The slab slides left at 0.5 a second, from x = 4 to about -0.45 by step 450, so
    /// it ploughs through the pile.
    /// </summary>
    private static World Pile()
    {
        var world = new World(new Vector2(0, -9.81f));
        world.CreateBody(Vector2.Zero, 0, BodyType.Static).CreateRectangle(20, 1, 1, Vector2.Zero);
        for (int i = 0; i < 6; i++) Crate(world, i * 0.35f - 1f, 2f + i, i * 0.2f, i * 0.4f);
        var moving = world.CreateBody(new Vector2(4, 1), 0, BodyType.Kinematic);
        moving.CreateRectangle(2, 0.2f, 1, Vector2.Zero);
        moving.LinearVelocity = new Vector2(-0.5f, 0);
        return world;
    }

    /// <summary>
    /// Index 1 is the first crate Pile makes, right after the ground.
    /// </summary>
    private static void Push(World world) => world.BodyList[1].ApplyForce(new Vector2(3f, 5f));

    private static void Stop(World world)
    {
        foreach (var b in world.BodyList)
            if (b.BodyType == BodyType.Kinematic) b.LinearVelocity = Vector2.Zero;
    }

    private static void Crate(World world, float x, float y = 4f, float angle = 0f, float vx = 0f)
    {
        var body = world.CreateBody(new Vector2(x, y), angle, BodyType.Dynamic);
        body.CreateRectangle(0.5f, 0.5f, 1, Vector2.Zero);
        body.LinearVelocity = new Vector2(vx, 0);
    }
}
