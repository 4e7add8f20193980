/*
 * Checks that TemplateCopy can bring a used copy back to its template's state in place. Make
 * creates the copy switched off under a parent, and Reset later undoes what play did to it and
 * switches it off again. The test changes names, layers, links, lists, private-style state and
 * button listeners, resets, and compares each with the template. It then measures that further
 * resets allocate nothing.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.UI;
using static Gorge.Platform.Tests.Core.InstantiateTests;

namespace Gorge.Platform.Tests.Core;

public sealed class TemplateCopyTests
{
    [Fact]
    public void A_used_copy_is_put_back_in_place_to_the_templates_state_without_allocating()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("template");
        var child = new GameObject("child", template.transform);
        child.transform.localPosition = new Vector3(1f, 2f, 3f);
        child.SetActive(false);
        var linker = template.AddComponent<Linker>();
        linker.inner = child.transform;
        linker.sibling = child.AddComponent<Linker>();
        linker.outside = outside;
        linker.points.Add(child.transform);
        linker.tuning.steps.Add(7);
        linker.value = 5;
        linker.Hidden = 9;
        template.AddComponent<Button>();

        var ready = TemplateCopy.Make(template, parent.transform);
        var copy = ready.Copy;
        Assert.False(copy.activeSelf);
        var used = copy.GetComponent<Linker>()!;
        var copiedChild = copy.transform.Find("child")!;
        // The list and the tuning object are remembered so that Reset can be seen to refill these
        // instances and not put new ones in their place.
        var points = used.points;
        var tuning = used.tuning;

        // A time in play changes everything it can.
        copy.SetActive(true);
        copy.name = "renamed";
        copy.layer = 3;
        copiedChild.gameObject.SetActive(true);
        copiedChild.localPosition = new Vector3(9f, 9f, 9f);
        used.inner = null;
        used.sibling = null;
        used.outside = copy;
        used.points.Add(outside.transform);
        used.tuning.speed = 8f;
        used.tuning.steps.Clear();
        used.value = 1;
        used.Hidden = 2;
        // A listener added in play is not part of the template, so the reset has to remove it or
        // it would still act in the copy's next use.
        copy.GetComponent<Button>()!.onClick.AddListener(() => used.value++);
        copy.GetComponent<Button>()!.interactable = false;

        ready.Reset();
        Assert.False(copy.activeSelf);
        Assert.Equal("template", copy.name);
        Assert.Equal(0, copy.layer);
        Assert.False(copiedChild.gameObject.activeSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), copiedChild.localPosition);
        // Links inside the hierarchy have to lead to the copy's own child again, not to the
        // template's, while the outside link returns unchanged.
        Assert.Same(copiedChild, used.inner);
        Assert.Same(copiedChild.GetComponent<Linker>(), used.sibling);
        Assert.Same(outside, used.outside);
        Assert.Same(points, used.points);
        Assert.Same(copiedChild, Assert.Single(used.points));
        Assert.Same(tuning, used.tuning);
        // The template never sets the speed, so 1 is the value it starts with.
        Assert.Equal(1f, used.tuning.speed);
        Assert.Equal([7], used.tuning.steps);
        Assert.Equal(5, used.value);
        Assert.Equal(9, used.Hidden);
        Assert.Equal(0, copy.GetComponent<Button>()!.onClick.listenerCount);
        Assert.True(copy.GetComponent<Button>()!.interactable);

        copy.SetActive(true);
        Assert.True(copy.activeInHierarchy);
        // Switching the copy on leaves the child off, because the template's child is itself
        // switched off.
        Assert.False(copiedChild.gameObject.activeInHierarchy);

        // This reset deals with the copy just switched on; the measured ones then start from a
        // copy already put back.
        ready.Reset();
        long allocated = AllocationCount.Fewest(() =>
        {
            ready.Reset();
        });

        Assert.Equal(0, allocated);
        _ = host;
    }
}
