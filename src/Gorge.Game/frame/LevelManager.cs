using Gorge.Platform.Core;
using Gorge.Platform.Storage;

namespace Gorge.Game.Frame;

/// <summary>
/// The stage counter ("levelRealNumber", read at first start) and the stage templates that can be placed one at a
/// time at <see cref="levelItemTransform"/>. The city keeps the counter; play does not use the stages.
/// </summary>
[ExecutionOrder(-50)]
public sealed class LevelManager : Singleleton<LevelManager>
{
    public const string levelRealNumberName = "levelRealNumber";

    public int levelRealNumber;
    public Transform? levelItemTransform;
    public List<LevelItem> levelContainer = new();
    public LevelItem? currentLevelItem;

    /// <summary>For listeners of the stage counter.</summary>
    public event Action<int>? LevelNumberChange;

    public int allLevelNumber;
    public int levelNumberIndex;

    public int LevelRealNumber
    {
        get => levelRealNumber;
        set => levelRealNumber = value;
    }

    protected override void Start()
    {
        levelRealNumber = Prefs.GetInt(levelRealNumberName, 1);
        allLevelNumber = Math.Clamp(levelContainer.Count, 1, 10000);
    }

    /// <summary>Places the stage template at <see cref="levelNumberIndex"/>, replacing the placed one.</summary>
    public void Initialization()
    {
        CountShowLevelNumber();
        DestoryReadLevel();
        currentLevelItem = GetLevelItem(levelNumberIndex);
    }

    /// <summary>A copy of stage template <paramref name="index"/> at the placement point, and its marker.</summary>
    public LevelItem? GetLevelItem(int index) => CreateLevel(index)?.GetComponent<LevelItem>();

    /// <summary>A copy of stage template <paramref name="index"/> at the placement point, with no rotation and no parent.</summary>
    public GameObject? CreateLevel(int index)
    {
        if ((uint)index >= (uint)levelContainer.Count || levelContainer[index] == null)
        {
            return null;
        }

        var at = levelItemTransform != null ? levelItemTransform.position : System.Numerics.Vector3.Zero;
        return GameObject.Instantiate(levelContainer[index].gameObject, at, System.Numerics.Quaternion.Identity);
    }

    public void CountShowLevelNumber()
    {
        levelNumberIndex %= Math.Max(1, allLevelNumber);
    }

    public void ReadLevel()
    {
        levelRealNumber = Prefs.GetInt(levelRealNumberName, 1);
        LevelNumberChange?.Invoke(levelRealNumber);
    }

    public void DestoryReadLevel()
    {
        if (currentLevelItem != null)
        {
            Destroy(currentLevelItem.gameObject);
        }

        currentLevelItem = null;
    }
}
