using Gorge.Platform.Core;
using Gorge.Platform.Hosting;

namespace Gorge.Platform.Tests.Core;

public sealed class SpareCopiesTests
{
    [Fact]
    public void A_spare_sleeps_until_handed_out_and_then_runs_where_a_copy_made_at_that_moment_would()
    {
        var host = new HeadlessHost();
        LifecycleProbe.Journal.Clear();
        var template = GameObject.CreateTemplate("spare");
        template.AddComponent<LifecycleProbe>().label = "spare";
        var parent = new GameObject("parent").transform;
        var spares = new SpareCopies();

        spares.Reserve(template, 2);
        spares.Reserve(template, 1);
        Assert.Equal(2, spares.Count(template));
        Assert.Empty(LifecycleProbe.Journal);

        new GameObject("earlier").AddComponent<LifecycleProbe>().label = "earlier";
        var copy = spares.Instantiate(template, parent);
        Assert.Same(parent, copy.transform.parent);
        Assert.True(copy.activeInHierarchy);
        Assert.Equal(1, spares.Count(template));
        host.Step();
        Assert.Equal(["probe:Awake", "probe:OnEnable", "spare:Awake", "spare:OnEnable", "earlier:Start", "spare:Start", "earlier:Update", "spare:Update"],
            LifecycleProbe.Journal.Where(m => !m.EndsWith(":LateUpdate", StringComparison.Ordinal)));

        // Once the spares are used up, a template is copied as usual.
        var second = spares.Instantiate(template, parent);
        var third = spares.Instantiate(template, parent);
        Assert.Equal(0, spares.Count(template));
        Assert.NotSame(second, third);
        Assert.True(third.activeInHierarchy);
    }
}
