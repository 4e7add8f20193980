/*
 * Checks what GameObject.Instantiate makes of a template: which references are redirected to the
 * copy, which values are carried over, and where the copy is placed. Linker has a field for each
 * kind of case and Tuning is the plain object it owns. Both tests create a HeadlessHost first, to
 * have an engine running, then fill a template and compare the copy with it.
 */
using System.Numerics;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;

namespace Gorge.Platform.Tests.Core;

public sealed class InstantiateTests
{
    [Serializable]
    public sealed class Tuning
    {
        public float speed = 1f;
        public List<int> steps = new();
    }

    public sealed class Linker : Behaviour
    {
        public Transform? inner;
        public Linker? sibling;
        public GameObject? outside;
        public List<Transform> points = new();
        public Tuning tuning = new();
        public int value;

        /// <summary>
        /// Private, but marked to be copied; Hidden lets the test set and read it.
        /// </summary>
        [SerializeField]
        private int hidden;

        /// <summary>
        /// Left out of the copy, so it has its default of 0 there although the template holds 4.
        /// </summary>
        [NotCloned]
        public int runtimeOnly;

        public int Hidden
        {
            get => hidden;
            set => hidden = value;
        }
    }

    [Fact]
    public void Copy_remaps_references_inside_the_hierarchy_and_keeps_outside_ones()
    {
        var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("template");
        var child = new GameObject("child", template.transform);
        var linker = template.AddComponent<Linker>();
        var childLinker = child.AddComponent<Linker>();
        // These two point inside the template's hierarchy, so in the copy they must point to the
        // copied child and its Linker, not to the template's.
        linker.inner = child.transform;
        linker.sibling = childLinker;
        linker.outside = outside;
        linker.points.Add(child.transform);
        linker.tuning.speed = 3f;
        linker.tuning.steps.Add(7);
        linker.value = 5;
        linker.Hidden = 9;
        linker.runtimeOnly = 4;

        var copy = GameObject.Instantiate(template);
        var copied = copy.GetComponent<Linker>()!;
        var copiedChild = copy.transform.Find("child")!;

        Assert.NotSame(template, copy);
        Assert.Same(copiedChild, copied.inner);
        Assert.Same(copiedChild.GetComponent<Linker>(), copied.sibling);
        Assert.Same(outside, copied.outside);
        Assert.Same(copiedChild, Assert.Single(copied.points));
        // The list and the tuning object must be new instances; if shared, a change to one copy
        // would show in the template and in other copies.
        Assert.NotSame(linker.points, copied.points);
        Assert.NotSame(linker.tuning, copied.tuning);
        Assert.Equal(3f, copied.tuning.speed);
        Assert.Equal([7], copied.tuning.steps);
        Assert.Equal(5, copied.value);
        Assert.Equal(9, copied.Hidden);
        Assert.Equal(0, copied.runtimeOnly);
        // A template is inactive in the hierarchy, but its copy comes out active.
        Assert.True(copy.activeInHierarchy);
        Assert.False(template.activeInHierarchy);
        _ = host;
    }

    [Fact]
    public void Copy_keeps_local_placement_under_its_parent_and_copies_active_flags()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10f, 0f, 0f);
        var template = GameObject.CreateTemplate("t");
        template.transform.localPosition = new Vector3(1f, 2f, 3f);
        var hiddenChild = new GameObject("hidden", template.transform);
        hiddenChild.SetActive(false);

        var copy = GameObject.Instantiate(template, parent.transform);
        // Local (1, 2, 3) is kept under a parent at (10, 0, 0), which gives (11, 2, 3) in the
        // world.
        Assert.Equal(new Vector3(11f, 2f, 3f), copy.transform.position);
        Assert.False(copy.transform.Find("hidden")!.gameObject.activeSelf);

        var placed = GameObject.Instantiate(template, new Vector3(0f, 5f, 0f), Quaternion.Identity, parent.transform);
        // A position passed in is a world position: the parent's 10 is not added to it.
        Assert.Equal(new Vector3(0f, 5f, 0f), placed.transform.position);
        _ = host;
    }
}
