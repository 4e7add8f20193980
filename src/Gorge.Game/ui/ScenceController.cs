using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Diagnostics;
using Gorge.Platform.Scenes;

namespace Gorge.Game.UI;

/// <summary>Switches scenes by name and tells the scene records that their scene is left or entered.</summary>
public sealed class ScenceController
{
    private static ScenceController? _instance;

    public Dictionary<string, ScenceBase> dic_Scence = new(StringComparer.Ordinal);

    public AsyncOperation? operation;

    static ScenceController()
    {
        Engine.Resetting += static () => _instance = null;
    }

    public ScenceController()
    {
        _instance = this;
    }

    public static ScenceController? GetInstance()
    {
        if (_instance is null)
        {
            Log.Error("不存在");
        }

        return _instance;
    }

    /// <summary>
    /// Leaves the active scene (its record's ExitScence, or the warning "没有该场景"), removes every panel and
    /// loads <paramref name="scenceName"/> at the end of the frame; <paramref name="scenceBase"/> is entered at once.
    /// </summary>
    public void LoadScence(string scenceName, ScenceBase scenceBase)
    {
        dic_Scence.TryAdd(scenceName, scenceBase);
        string active = SceneManager.GetActiveScene().name;
        if (dic_Scence.TryGetValue(active, out var leaving))
        {
            leaving.ExitScence();
        }
        else
        {
            Log.Warning("没有该场景");
        }

        GameManager.Instance?.uiManager?.Pop(true);
        SceneManager.LoadScene(scenceName);
        scenceBase.EnterScence();
    }
}
