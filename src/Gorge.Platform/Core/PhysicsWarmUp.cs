using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gorge.Platform.Core;

/// <summary>
/// Steps a throwaway physics world once during loading, so that the first physics steps of play do not stop to
/// compile the library's code paths they meet for the first time: bodies of each shape kind landing on a floor and
/// on each other (contacts made, solved and dropped), bodies falling asleep and woken again, a ray cast, a body
/// removed. The world is its own and is dropped at once; nothing of the engine's or the game's is touched and no
/// random number is drawn. It runs on a code warm-up thread while the loading bar fills; the window holds the city
/// until it is done, but tests and a headless run that stops waiting may make bodies meanwhile. The library numbers
/// bodies and shapes process-wide, so the throwaway ones may then fall between the game's: those keep their order,
/// only their spacing changes, and the order of the numbers is all the order contacts are solved in depends on.
/// </summary>
internal static class PhysicsWarmUp
{
    private const float Step = 1f / 60f;

    [ThreadStatic]
    private static bool primedThread;

    /// <summary>Makes, steps and drops the throwaway world.</summary>
    public static void Run()
    {
        var world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            AllowDeactivation = true,
            SolveMode = SolveMode.Deterministic,
        };
        try
        {
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(40f, 1f, 40f));
            floor.Position = new JVector(0f, -0.5f, 0f);
            floor.MotionType = MotionType.Static;

            var shapes = new RigidBodyShape[] { new BoxShape(1f), new SphereShape(0.5f), new CapsuleShape(0.3f, 1f), new CylinderShape(1f, 0.5f) };
            var bodies = new List<RigidBody>(shapes.Length * 2);
            for (int i = 0; i < shapes.Length * 2; i++)
            {
                var body = world.CreateRigidBody();
                body.AddShape(i < shapes.Length ? shapes[i] : CopyOf(shapes[i - shapes.Length]));
                body.Position = new JVector((i % 4) * 0.4f, 1f + i, (i / 4) * 0.4f);
                bodies.Add(body);
            }

            bodies[^1].MotionType = MotionType.Kinematic;
            bodies[^1].Velocity = new JVector(0.5f, 0f, 0f);

            // Long enough for the pile to settle and fall asleep.
            for (int i = 0; i < 240; i++)
            {
                world.Step(Step, multiThread: false);
            }

            bodies[0].SetActivationState(true);
            bodies[0].Velocity = new JVector(0f, 3f, 0f);
            world.Step(Step, multiThread: false);
            world.DynamicTree.RayCast(new JVector(0f, 10f, 0f), new JVector(0f, -1f, 0f), null, null, out _, out _, out _);
            world.Remove(bodies[1]);
            world.Step(Step, multiThread: false);
        }
        finally
        {
            world.Dispose();
        }
    }

    /// <summary>
    /// Meets, on the calling thread, what the library keeps per thread, so that the thread stepping the game's world
    /// makes it while loading instead of in the middle of play: the solver of deep contacts (some 35 KB, made on a
    /// thread's first test of two shapes) and the search lists of the first pile split in two, met in a small
    /// throwaway world where a box leaves the one it rests on.
    /// </summary>
    public static void PrimeThisThread()
    {
        if (primedThread)
        {
            return;
        }

        primedThread = true;
        var ball = new SupportPrimitives.Sphere(0.5f);
        NarrowPhase.Collision(ball, ball, JQuaternion.Identity, new JVector(0.5f, 0f, 0f), out _, out _, out _, out _);
        var world = new World { AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
        try
        {
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(8f, 1f, 8f));
            floor.Position = new JVector(0f, -0.5f, 0f);
            floor.MotionType = MotionType.Static;
            var lower = world.CreateRigidBody();
            lower.AddShape(new BoxShape(1f));
            lower.Position = new JVector(0f, 0.5f, 0f);
            var upper = world.CreateRigidBody();
            upper.AddShape(new BoxShape(1f));
            upper.Position = new JVector(0f, 1.5f, 0f);
            for (int i = 0; i < 4; i++)
            {
                world.Step(Step, multiThread: false);
            }

            upper.Position = new JVector(3f, 0.5f, 0f);
            for (int i = 0; i < 4; i++)
            {
                world.Step(Step, multiThread: false);
            }
        }
        finally
        {
            world.Dispose();
        }
    }

    private static RigidBodyShape CopyOf(RigidBodyShape shape) => shape switch
    {
        BoxShape => new BoxShape(1f),
        SphereShape => new SphereShape(0.5f),
        CapsuleShape => new CapsuleShape(0.3f, 1f),
        _ => new CylinderShape(1f, 0.5f),
    };
}
