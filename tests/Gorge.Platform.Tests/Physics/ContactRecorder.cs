/*
 * Keeps physics callbacks as lines of text in the order they arrive, so a test can check both what
 * happened and in which sequence. CratePile puts one on each crate and joins the journals into the
 * text it returns.
 */
using Gorge.Platform.Core;
using Gorge.Platform.Physics;

namespace Gorge.Platform.Tests.Physics;

/// <summary>Writes every trigger and collision callback it receives as "moment:other".</summary>
public sealed class ContactRecorder : Behaviour
{
    public readonly List<string> journal = new();

    /// <summary>
    /// Stay callbacks repeat for as long as an overlap lasts; switch this off to keep long runs
    /// down to enters and exits.
    /// </summary>
    public bool recordStay = true;

    /// <summary>
    /// The colon is part of the match, so only a full moment name such as "TriggerEnter" counts.
    /// </summary>
    public int Count(string moment) => journal.Count(line => line.StartsWith(moment + ":", StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other) => journal.Add("TriggerEnter:" + other.name);

    protected internal override void OnTriggerStay(Collider other)
    {
        if (recordStay)
        {
            journal.Add("TriggerStay:" + other.name);
        }
    }

    protected internal override void OnTriggerExit(Collider other) => journal.Add("TriggerExit:" + other.name);

    protected internal override void OnCollisionEnter(Collision collision) => journal.Add("CollisionEnter:" + collision.gameObject.name);

    protected internal override void OnCollisionExit(Collision collision) => journal.Add("CollisionExit:" + collision.gameObject.name);
}
