/*
 * Checks when components receive their lifecycle moments and in what order. Tests build a scene
 * with LifecycleProbe components, step the host and compare the static journal the probes write to
 * with the expected lines. In a scene being built, moments wait until the builder returns;
 * afterwards, adding or activating acts at once, while Start waits for the next frame. The journal
 * is shared, so it is cleared before each test and sometimes within one to leave out earlier
 * moments.
 */
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;

namespace Gorge.Platform.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this clears what the previous test left in the
    /// static state.
    /// </summary>
    public LifecycleTests()
    {
        LifecycleProbe.Journal.Clear();
        LifecycleProbe.RecordFixedSteps = false;
    }

    /// <summary>
    /// Gives the labels that received a moment, in order: "-50:Awake" becomes "-50". The colon in
    /// the suffix keeps "Update" from also matching LateUpdate and FixedUpdate. Labels must not
    /// contain a colon themselves.
    /// </summary>
    private static List<string> Only(string moment) =>
        LifecycleProbe.Journal.Where(line => line.EndsWith(":" + moment, StringComparison.Ordinal)).Select(line => line.Split(':')[0]).ToList();

    [Fact]
    public void Scene_wakes_all_then_enables_all_then_starts_next_frame_in_priority_order()
    {
        var host = new HeadlessHost();
        host.BuildScene("Test", _ =>
        {
            // Created in an order that differs from the priorities on purpose.
            new GameObject("zero").AddComponent<LifecycleProbe>().label = "0";
            new GameObject("minus1").AddComponent<ProbeMinus1>().label = "-1";
            new GameObject("minus100").AddComponent<ProbeMinus100>().label = "-100";
            new GameObject("minus50").AddComponent<ProbeMinus50>().label = "-50";
            new GameObject("minus99").AddComponent<ProbeMinus99>().label = "-99";
            Assert.Empty(LifecycleProbe.Journal);
        });

        string[] order = ["-100", "-99", "-50", "-1", "0"];
        Assert.Equal(order, Only("Awake"));
        Assert.Equal(order, Only("OnEnable"));
        int lastAwake = LifecycleProbe.Journal.FindLastIndex(l => l.EndsWith(":Awake", StringComparison.Ordinal));
        int firstEnable = LifecycleProbe.Journal.FindIndex(l => l.EndsWith(":OnEnable", StringComparison.Ordinal));
        Assert.True(lastAwake < firstEnable, "every creation step runs before the first enable");
        // Building the scene runs no frame, and Start belongs to the first one.
        Assert.Empty(Only("Start"));

        host.Step();
        Assert.Equal(order, Only("Start"));
        Assert.Equal(order, Only("Update"));
        Assert.Equal(order, Only("LateUpdate"));

        LifecycleProbe.RecordFixedSteps = true;
        host.Step(2);
        // A frame may hold more than one fixed step or none, so two frames are run and just the
        // first round of five probes is compared.
        Assert.Equal(order, Only("FixedUpdate").Take(5));
    }

    [Fact]
    public void Component_added_at_run_time_wakes_at_once_and_starts_next_frame()
    {
        var host = new HeadlessHost();
        host.BuildScene("Test", _ => new GameObject("holder"));
        host.Step();
        var holder = GameObject.Find("holder")!;

        var probe = holder.AddComponent<LifecycleProbe>();
        // Awake runs inside AddComponent here, so the journal has the default label; setting
        // another one afterwards would be too late.
        Assert.Equal(["probe:Awake", "probe:OnEnable"], LifecycleProbe.Journal);

        host.Step();
        Assert.Equal(["probe:Awake", "probe:OnEnable", "probe:Start", "probe:Update", "probe:LateUpdate"], LifecycleProbe.Journal);
        Assert.True(probe.isActiveAndEnabled);
    }

    [Fact]
    public void Deactivation_disables_children_and_reactivation_enables_without_second_awake()
    {
        var host = new HeadlessHost();
        LifecycleProbe? child = null;
        GameObject? parent = null;
        host.BuildScene("Test", _ =>
        {
            parent = new GameObject("parent");
            child = new GameObject("child", parent.transform).AddComponent<LifecycleProbe>();
        });
        host.Step();
        LifecycleProbe.Journal.Clear();

        parent!.SetActive(false);
        Assert.False(child!.gameObject.activeInHierarchy);
        // The child's own flag is untouched; it is inactive because its parent is.
        Assert.True(child.gameObject.activeSelf);
        Assert.Equal(["probe:OnDisable"], LifecycleProbe.Journal);
        // Find passes over inactive objects.
        Assert.Null(GameObject.Find("child"));

        host.Step();
        Assert.Equal(["probe:OnDisable"], LifecycleProbe.Journal);

        parent.SetActive(true);
        host.Step();
        // Neither Awake nor Start appears again: both were spent before the journal was cleared.
        Assert.Equal(["probe:OnDisable", "probe:OnEnable", "probe:Update", "probe:LateUpdate"], LifecycleProbe.Journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_reads_as_null()
    {
        var host = new HeadlessHost();
        host.BuildScene("Test", _ => new GameObject("victim").AddComponent<LifecycleProbe>());
        host.Step();
        var victim = GameObject.Find("victim")!;
        var probe = victim.GetComponent<LifecycleProbe>()!;

        GameObject.Destroy(victim);
        // Written with == because the engine's comparison is what is tested; the variable itself
        // goes on holding the object after destruction.
        Assert.False(victim == null);
        Assert.True(probe.isActiveAndEnabled);

        LifecycleProbe.Journal.Clear();
        host.Step();
        // The object still gets its full last frame before it is disabled and destroyed.
        Assert.Equal(["probe:Update", "probe:LateUpdate", "probe:OnDisable", "probe:OnDestroy"], LifecycleProbe.Journal);
        Assert.True(victim == null);
        Assert.True(probe == null);

        host.Step();
        // The count staying at 4 shows that a destroyed probe receives nothing more.
        Assert.Equal(4, LifecycleProbe.Journal.Count);
    }

    [Fact]
    public void Object_created_inactive_wakes_on_first_activation()
    {
        var host = new HeadlessHost();
        GameObject? sleeper = null;
        host.BuildScene("Test", _ =>
        {
            sleeper = new GameObject("sleeper");
            // Switched off before the component is added, so the probe has never been on an active
            // object.
            sleeper.SetActive(false);
            sleeper.AddComponent<LifecycleProbe>();
        });
        host.Step();
        Assert.Empty(LifecycleProbe.Journal);

        sleeper!.SetActive(true);
        // Both moments arrive inside SetActive, with no frame needed.
        Assert.Equal(["probe:Awake", "probe:OnEnable"], LifecycleProbe.Journal);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_frame_moments_but_wakes()
    {
        var host = new HeadlessHost();
        LifecycleProbe? probe = null;
        host.BuildScene("Test", _ =>
        {
            probe = new GameObject("p").AddComponent<LifecycleProbe>();
            probe.enabled = false;
        });
        host.Step(3);
        // Waking depends on the object being active, not on the behaviour being enabled. Three
        // frames bring no Start, which is kept until the behaviour is enabled.
        Assert.Equal(["probe:Awake"], LifecycleProbe.Journal);

        probe!.enabled = true;
        host.Step();
        Assert.Equal(["probe:Awake", "probe:OnEnable", "probe:Start", "probe:Update", "probe:LateUpdate"], LifecycleProbe.Journal);
    }

    [Fact]
    public void Scene_switch_destroys_old_objects_and_keeps_dont_destroy_ones()
    {
        var host = new HeadlessHost();
        host.BuildScene("First", _ =>
        {
            new GameObject("old").AddComponent<LifecycleProbe>().label = "old";
            var keeper = new GameObject("keeper");
            keeper.AddComponent<LifecycleProbe>().label = "keeper";
            EngineObject.DontDestroyOnLoad(keeper);
        });
        // Registers the builder under a name for LoadScene to find; the scene is not built yet.
        Gorge.Platform.Scenes.SceneManager.AddToBuild("Second", _ => new GameObject("new"));
        host.Step();

        Gorge.Platform.Scenes.SceneManager.LoadScene("Second");
        // LoadScene only asks for the switch: the old scene stays until the next frame.
        Assert.NotNull(GameObject.Find("old"));
        host.Step();

        Assert.Null(GameObject.Find("old"));
        Assert.NotNull(GameObject.Find("new"));
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.Equal("Second", Gorge.Platform.Scenes.SceneManager.GetActiveScene().name);
        Assert.Contains("old:OnDestroy", LifecycleProbe.Journal);
        // The keeper must survive as the same object, and a missing OnDestroy proves that better
        // than finding one of its name.
        Assert.DoesNotContain("keeper:OnDestroy", LifecycleProbe.Journal);
    }
}
