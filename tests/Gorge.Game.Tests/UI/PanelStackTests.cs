/*
 * Checks how UIManager's panel stack behaves when panels are pushed, popped, refused or left
 * without a canvas. City returns a real city's stack emptied of its panels, with templates for two
 * test panels registered. The Probe panels write each lifecycle call to a shared list, so one
 * comparison covers both which calls were made and their order across panels. The last test covers
 * UIMethod's lookups of children and components on a copy of the end panel.
 */
using Gorge.Game.Frame;
using Gorge.Game.UI;
using Gorge.Platform.Core;
using Gorge.Platform.Scenes;
using Gorge.Platform.UI;

namespace Gorge.Game.Tests.UI;

public sealed class PanelStackTests
{
    /// <summary>
    /// Each override calls the base first and then logs, so the panel does its real work and an
    /// entry means the base call has returned. Probes that share one list give a single timeline.
    /// </summary>
    private sealed class Probe : BasePanel
    {
        private readonly List<string> calls;

        public Probe(string name, List<string> calls)
            : base(new UIType("Test/" + name, name))
        {
            this.calls = calls;
        }

        public override void OnStart()
        {
            base.OnStart();
            calls.Add(uiType.name + " start");
        }

        public override void OnEnable()
        {
            base.OnEnable();
            calls.Add(uiType.name + " enable");
        }

        public override void OnDisable()
        {
            base.OnDisable();
            calls.Add(uiType.name + " disable");
        }

        public override void OnDestory()
        {
            base.OnDestory();
            calls.Add(uiType.name + " destroy");
        }
    }

    private static UIManager City()
    {
        var host = GameHost.InCity();
        foreach (var name in new[] { "A", "B" })
        {
            // The path must match the one Probe builds from its name, because that is where the
            // stack loads the panel's template from.
            Resources.Register("Test/" + name, () =>
            {
                var t = GameObject.CreateTemplate(name);
                RectTransform.Of(t);
                return t;
            });
        }

        var stack = GameSession.Panels!;
        // Pop(true) clears the whole stack, so the tests start with no panel of the game's own on
        // it.
        stack.Pop(true);
        host.Step();
        return stack;
    }

    [Fact]
    public void PoppingTheTopDestroysItAndUncoversTheOneBelow()
    {
        var stack = City();
        var calls = new List<string>();
        stack.Push(new Probe("A", calls), false);
        stack.Push(new Probe("B", calls), false);
        // The object is fetched now because the pop removes its entry from the dictionary.
        var b = stack.dic_UIOb["B"];
        Assert.Same(stack.canvasOb!.transform, b.transform.parent);
        Assert.Equal("B", stack.TopPanelName);

        stack.Pop(false);
        // Covering A with B logs nothing for A, and a first showing logs start without enable.
        // Enable comes only when the pop uncovers A, after B is disabled and destroyed.
        Assert.Equal(["A start", "B start", "B disable", "B destroy", "A enable"], calls);
        Assert.False(stack.dic_UIOb.ContainsKey("B"));
        Assert.Equal("A", stack.TopPanelName);
        Assert.False(b.GetComponent<CanvasGroup>()!.interactable);
    }

    [Fact]
    public void PoppingEverythingUncoversNobody()
    {
        var stack = City();
        var calls = new List<string>();
        stack.Push(new Probe("A", calls), false);
        stack.Push(new Probe("B", calls), false);
        stack.Pop(true);
        // With everything popped, A is never enabled between B's end and its own.
        Assert.Equal(["A start", "B start", "B disable", "B destroy", "A disable", "A destroy"], calls);
        Assert.Empty(stack.stack_UI);
        Assert.Empty(stack.dic_UIOb);

        // Popping an empty stack must do no harm, and the name A must be free to push again after
        // the clearing.
        stack.Pop(false);
        stack.Push(new Probe("A", calls), false);
        stack.Pop(false);
        Assert.Null(stack.TopPanelName);
    }

    [Fact]
    public void APanelAlreadyShownIsRefusedAndTheShownOneStays()
    {
        var stack = City();
        var calls = new List<string>();
        var first = new Probe("A", calls);
        stack.Push(first, false);
        var live = stack.dic_UIOb["A"];
        var second = new Probe("A", calls);
        // Refusal goes by name: second is another object, but A is already shown. It gets no start
        // call and no live object, and the push counter stays at 1.
        stack.Push(second, true);
        Assert.Equal(["A start"], calls);
        Assert.Single(stack.stack_UI);
        Assert.Same(first, stack.Top);
        Assert.Same(live, stack.dic_UIOb["A"]);
        Assert.Null(second.activeOb);
        Assert.Equal(1, GameStats.Current.PanelPushes["A"]);
    }

    [Fact]
    public void PushesAreLoggedAndAMissingCanvasAbandonsThem()
    {
        var stack = City();
        using var log = new LogCapture();
        var calls = new List<string>();
        stack.Push(new Probe("A", calls), false);
        Assert.Contains(log.Lines, l => l.Message == "A入栈");

        EngineObject.Destroy(stack.canvasOb);
        GameHost.Step(1);
        stack.canvasOb = null;
        // A is popped first, so a null top panel afterwards proves that B's push was given up.
        stack.Pop(true);
        stack.Push(new Probe("B", calls), false);
        Assert.Contains("canvas获取失败", log.Errors);
        Assert.Null(stack.TopPanelName);
    }

    [Fact]
    public void ChildComponentsAreFoundByPathOrAddedToTheRoot()
    {
        GameHost.InCity();
        var template = Resources.Load(EndPanel.path)!;
        var panel = GameObject.Instantiate(template, GameObject.Find("Canvas01")!.transform);
        var again = UIMethod.AddOrGetComponent<Button>(panel, "AgainButton");
        Assert.Equal("AgainButton", again.gameObject.name);
        // AgainButton has no Slider, so the component is added to the panel's root and not to the
        // child that was named.
        var missing = UIMethod.AddOrGetComponent<Slider>(panel, "AgainButton");
        Assert.Same(panel, missing.gameObject);

        using var log = new LogCapture();
        Assert.Null(UIMethod.GetInstance().FindObjectInChild(panel, "Nowhere"));
        Assert.Contains("查找失败！", log.Warnings);
        Assert.Same(again.gameObject, UIMethod.GetInstance().FindObjectInChild(panel, "AgainButton"));
    }
}
