using System.Globalization;
using System.Numerics;
using System.Text;
using Gorge.Platform.Hosting;
using Gorge.Platform.Physics;
using static Gorge.Platform.Tests.Physics.PhysicsScene;

namespace Gorge.Platform.Tests.Physics;

/// <summary>
/// Crates stacked loosely, balls dropped on them and a kinematic plough driven through: many bodies touching many
/// others at once, where the order contacts are solved in shows in every position.
/// </summary>
internal static class CratePile
{
    public const string Name = "crate-pile";

    /// <summary>Plays <paramref name="frames"/> frames and returns every body's final pose and callbacks.</summary>
    public static string Play(int frames)
    {
        var host = new HeadlessHost();
        var bodies = new List<Rigidbody>();
        var recorders = new List<ContactRecorder>();
        Rigidbody plough = null!;
        host.BuildScene(Name, _ =>
        {
            Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
            for (int i = 0; i < 60; i++)
            {
                // Small offsets (from the index, not a generator) so that nothing rests exactly on an edge.
                float jitter = ((i * 37) % 11 - 5) * 0.03f;
                var at = new Vector3((i % 5) * 1.05f + jitter, 0.5f + (i / 25) * 1.02f, ((i / 5) % 5) * 1.05f - jitter);
                var crate = Box("crate" + i, at, Vector3.One);
                bodies.Add(Body(crate));
                var recorder = crate.gameObject.AddComponent<ContactRecorder>();
                recorder.recordStay = false;
                recorders.Add(recorder);
            }

            for (int i = 0; i < 8; i++)
            {
                bodies.Add(Body(Ball("ball" + i, new Vector3(0.5f + (i % 4) * 1.1f, 5f + i, 0.5f + (i / 4) * 2.1f), 0.45f), mass: 2f));
            }

            plough = Body(Box("plough", new Vector3(-4f, 0.75f, 2f), new Vector3(1f, 1.5f, 6f)), kinematic: true);
        });

        for (int f = 0; f < frames; f++)
        {
            plough.MovePosition(plough.transform.position + new Vector3(1.5f / 60f, 0f, 0f));
            host.Step();
        }

        var text = new StringBuilder();
        foreach (var body in bodies)
        {
            var p = body.transform.position;
            var q = body.transform.rotation;
            text.Append(CultureInfo.InvariantCulture, $"{body.name} {p.X:R} {p.Y:R} {p.Z:R} {q.X:R} {q.Y:R} {q.Z:R} {q.W:R}\n");
        }

        foreach (var recorder in recorders)
        {
            text.Append(recorder.name).Append(' ').AppendJoin(',', recorder.journal).Append('\n');
        }

        return text.ToString();
    }
}
