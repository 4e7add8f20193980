using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Platform.Core;
using Gorge.Platform.UI;

namespace Gorge.Game.UI;

/// <summary>
/// The skill HUD on the start panel: the five cool-down slots (fill image first child, shade second child)
/// and the level-up panel it opens when the character asks for it.
/// </summary>
public sealed class StartPanelItems : Behaviour
{
    public PlayerBehavior? playerBehavior;
    public GameManager? gameManager;
    public Transform? ammo;
    public Transform? shield;
    public Transform? meteor;
    public Transform? missile;
    public Transform? hole;
    public Image? ammoImage;
    public Image? shieldImage;
    public Image? meteorImage;
    public Image? missileImage;
    public Image? holeImage;

    protected override void Awake()
    {
        gameManager = GameManager.Instance;
        playerBehavior = gameManager?.playerBehavior;
        ammoImage = FillOf(ammo);
        shieldImage = FillOf(shield);
        meteorImage = FillOf(meteor);
        missileImage = FillOf(missile);
        holeImage = FillOf(hole);
    }

    public void ammoDownTime(float _value) => SetFill(ammoImage, _value);

    public void ShieldDownTime(float _value) => SetFill(shieldImage, _value);

    public void MeteorDownTime(float _value) => SetFill(meteorImage, _value);

    public void HoleDownTime(float _value) => SetFill(holeImage, _value);

    public void MissileDownTime(float _value) => SetFill(missileImage, _value);

    /// <summary>Pushes the level-up panel with the pop-in.</summary>
    public void LevelUpPanel()
    {
        gameManager?.uiManager?.Push(new LevelUpPanel(), true);
    }

    /// <summary>The reward popup over a world position.</summary>
    public void ShowEffect(Vector3 worldPosition, int value)
    {
        // The popup arrives with the skill HUD; swallowing already pays through the character.
    }

    private static Image? FillOf(Transform? slot) =>
        slot is not null && slot.childCount > 0 ? slot.GetChild(0).GetComponent<Image>() : null;

    private static void SetFill(Image? image, float value)
    {
        if (image != null)
        {
            image.fillAmount = value;
        }
    }
}
