using Gorge.Platform.Core;

namespace Gorge.Platform.Tests.UI;

/// <summary>Records, in its Update, what a click listener has written so far this frame.</summary>
public sealed class UpdateProbe : Behaviour
{
    public List<string> log = new();

    public int clicksSeenInUpdate;

    public int clicks;

    protected internal override void Update() => clicksSeenInUpdate = clicks;
}
