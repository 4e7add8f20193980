using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Scenes;
using Gorge.Platform.Tweening;
using Gorge.Platform.UI;

namespace Gorge.Game.UI;

/// <summary>
/// The panel stack: panels shown from their resource templates under the canvas, the top in front, and
/// the live panel objects by name. The newest stack is the class-wide one.
/// </summary>
public sealed class UIManager
{
    private static UIManager? _instance;

    private static readonly Dictionary<string, string> PushedLines = new(StringComparer.Ordinal);

    public Stack<BasePanel> stack_UI = new();

    public Dictionary<string, GameObject> dic_UIOb = new(StringComparer.Ordinal);

    public GameObject? canvasOb;

    // Copies of panel templates kept under the canvas between showings, by panel name.
    private readonly Dictionary<string, TemplateCopy> readyCopies = new(StringComparer.Ordinal);

    static UIManager()
    {
        Engine.Resetting += static () => _instance = null;
    }

    public UIManager()
    {
        // A new stack comes with a new scene: the old one's panels are gone with their scene, and are
        // closed so they let go of the game-wide events they follow (else every city ever played stays
        // in memory through them).
        _instance?.CloseAll();
        _instance = this;
    }

    private void CloseAll()
    {
        while (stack_UI.Count > 0)
        {
            stack_UI.Pop().OnDestory();
        }
    }

    /// <summary>The current panel stack, or null with the error "不存在".</summary>
    public static UIManager? GetInstance()
    {
        if (_instance is null)
        {
            Log.Error("不存在");
        }

        return _instance;
    }

    /// <summary>The panel in front, or null.</summary>
    public BasePanel? Top => stack_UI.Count > 0 ? stack_UI.Peek() : null;

    /// <summary>The name of the panel in front, or null.</summary>
    public string? TopPanelName => Top?.uiType.name;

    /// <summary>Fills <paramref name="results"/> with the active, interactable buttons of the panel in front.</summary>
    public void GetTopButtons(List<Button> results)
    {
        results.Clear();
        var top = Top?.activeOb;
        if (top == null)
        {
            return;
        }

        top.GetComponentsInChildren(results);
    }

    public void SetCanvas()
    {
        canvasOb = UIMethod.GetInstance().FindCanvas();
    }

    /// <summary>The live object of the panel type, or a new copy of its template under the canvas (not registered).</summary>
    public GameObject? GetSingleObject(UIType uIType)
    {
        if (dic_UIOb.TryGetValue(uIType.name, out var live) && live != null)
        {
            return live;
        }

        var canvas = PanelCanvas();
        if (canvas == null)
        {
            return null;
        }

        if (readyCopies.TryGetValue(uIType.name, out var ready) && ready.Copy != null && ready.Copy.transform.parent == canvas.transform)
        {
            // Put back to the template's state when it was closed: shown again, it is a fresh copy.
            ready.Copy.transform.SetAsLastSibling();
            ready.Copy.SetActive(true);
            return ready.Copy;
        }

        var template = Resources.Load(uIType.path);
        return template is null ? null : GameObject.Instantiate(template, canvas.transform);
    }

    // The canvas the panels go under, looked for the first time a panel needs it.
    private GameObject? PanelCanvas()
    {
        if (canvasOb == null)
        {
            SetCanvas();
        }

        return canvasOb;
    }

    /// <summary>
    /// Keeps a copy of the panel type's template ready under the canvas, so showing the panel (often, in play)
    /// hands out that copy, put back to the template's state each time it closes, instead of copying the template anew.
    /// </summary>
    public void PrepareCopy(UIType uIType)
    {
        if (readyCopies.ContainsKey(uIType.name))
        {
            return;
        }

        // Its log line too: a panel made ready is one pushed in play.
        PushedLine(uIType.name);
        var canvas = PanelCanvas();
        var template = Resources.Load(uIType.path);
        if (canvas == null || template is null)
        {
            return;
        }

        readyCopies.Add(uIType.name, TemplateCopy.Make(template, canvas.transform));
    }

    /// <summary>The log line of a push, made once per panel name: a level-up pushes the same panel again and again.</summary>
    private static string PushedLine(string panelName)
    {
        if (!PushedLines.TryGetValue(panelName, out var line))
        {
            line = panelName + "入栈";
            PushedLines[panelName] = line;
        }

        return line;
    }

    /// <summary>
    /// Shows a panel: its object (pop-in tween when asked), registered by name, on top of the stack, then its
    /// OnStart. A panel whose name is already shown is refused after the tween; the shown one stays.
    /// </summary>
    public void Push(BasePanel basePanel, bool hasTween)
    {
        string panelName = basePanel.uiType.name;
        Log.Info(PushedLine(panelName));
        var ob = GetSingleObject(basePanel.uiType);
        if (ob is null)
        {
            return;
        }

        if (hasTween)
        {
            ShowTween(ob.transform);
        }

        if (dic_UIOb.ContainsKey(panelName))
        {
            return;
        }

        dic_UIOb.Add(panelName, ob);
        basePanel.activeOb = ob;
        if (stack_UI.Count == 0 || stack_UI.Peek().uiType.name != panelName)
        {
            stack_UI.Push(basePanel);
        }

        GameStats.Current.CountPanel(panelName);
        basePanel.OnStart();
    }

    /// <summary>With <paramref name="isLoad"/> every panel is removed; otherwise the top one, uncovering the next.</summary>
    public void Pop(bool isLoad)
    {
        if (isLoad)
        {
            while (stack_UI.Count > 0)
            {
                PopPeek();
            }

            return;
        }

        if (stack_UI.Count > 0)
        {
            PopPeek();
        }

        if (stack_UI.Count > 0)
        {
            stack_UI.Peek().OnEnable();
        }
    }

    public void ShowTween(Transform tr)
    {
        tr.localScale = System.Numerics.Vector3.Zero;
        tr.DOScale(System.Numerics.Vector3.One, 0.5f).SetEase(Ease.OutBack);
    }

    public void PopPeek()
    {
        var top = stack_UI.Peek();
        top.OnDisable();
        top.OnDestory();
        string panelName = top.uiType.name;
        if (dic_UIOb.TryGetValue(panelName, out var ob))
        {
            if (readyCopies.TryGetValue(panelName, out var ready) && ReferenceEquals(ready.Copy, ob))
            {
                ready.Reset();
            }
            else
            {
                EngineObject.Destroy(ob);
            }

            dic_UIOb.Remove(panelName);
        }

        stack_UI.Pop();
    }
}
