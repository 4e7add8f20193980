using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Platform.Core;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Tweening;
using Gorge.Platform.UI;

namespace Gorge.Game.UI;

/// <summary>
/// The skill HUD on the start panel: five cool-down slots (slot indices 0 bullet, 1 shield, 2 meteorite, 3 hole,
/// 4 missile), each a fill image as first child that runs down with the cool-down and a shade as second child that
/// fades away once the skill is owned; it opens the level-up panel and shows the "+ n" reward popups.
/// </summary>
public sealed class StartPanelItems : Behaviour
{
    /// <summary>Popups made so far, in order of creation; a popup whose object is inactive is free.</summary>
    [NotCloned]
    public List<ClaimBanknoteEffect>? _effectPool;

    /// <summary>The popup template.</summary>
    public ClaimBanknoteEffect? bankNoteEffect;

    // Popups copied ahead, one a frame once the panel is up, so that more popups at once than ever before take a
    // ready copy instead of copying the template in the middle of play.
    private const int SparePopups = 12;

    [NotCloned]
    private readonly SpareCopies _spares = new();

    [NotCloned]
    private int _popupsMade;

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
    public Image? ammoShade;
    public Image? shieldShade;
    public Image? meteorShade;
    public Image? missilShade;
    public Image? holeShade;

    /// <summary>The colour a shade fades to when its skill is unlocked: transparent white.</summary>
    public Color unlockColor = new(1f, 1f, 1f, 0f);

    protected override void Awake()
    {
        gameManager = GameManager.IsInitialized ? GameManager.Instance : null;
        playerBehavior = gameManager?.playerBehavior;
        ammoImage = ImageOf(ammo, StartPanelLayout.SlotFillIndex);
        ammoShade = ImageOf(ammo, StartPanelLayout.SlotShadeIndex);
        shieldImage = ImageOf(shield, StartPanelLayout.SlotFillIndex);
        shieldShade = ImageOf(shield, StartPanelLayout.SlotShadeIndex);
        meteorImage = ImageOf(meteor, StartPanelLayout.SlotFillIndex);
        meteorShade = ImageOf(meteor, StartPanelLayout.SlotShadeIndex);
        missileImage = ImageOf(missile, StartPanelLayout.SlotFillIndex);
        missilShade = ImageOf(missile, StartPanelLayout.SlotShadeIndex);
        holeImage = ImageOf(hole, StartPanelLayout.SlotFillIndex);
        holeShade = ImageOf(hole, StartPanelLayout.SlotShadeIndex);
    }

    protected override void Update()
    {
        if (bankNoteEffect is null || _popupsMade >= SparePopups)
        {
            return;
        }

        _effectPool ??= new List<ClaimBanknoteEffect>(SparePopups);
        _spares.Reserve(bankNoteEffect.gameObject, _spares.Count(bankNoteEffect.gameObject) + 1);
        _popupsMade++;
    }

    /// <summary>Bullet slot: the share of the cool-down still to run (1 just fired, 0 or below ready).</summary>
    public void ammoDownTime(float _value) => SetFill(ammoImage, _value);

    /// <summary>Shield slot. A fill image that is gone is fetched again; that call's value is then not shown.</summary>
    public void ShieldDownTime(float _value) => SetFillOrFetch(ref shieldImage, shield, _value);

    public void MeteorDownTime(float _value) => SetFill(meteorImage, _value);

    public void HoleDownTime(float _value) => SetFill(holeImage, _value);

    /// <summary>Missile slot. A fill image that is gone is fetched again; that call's value is then not shown.</summary>
    public void MissileDownTime(float _value) => SetFillOrFetch(ref missileImage, missile, _value);

    /// <summary>Fades the shade of slot <paramref name="_index"/> away in 0.5 s; an index outside 0..4 does nothing.</summary>
    public void UnlockSkill(int _index)
    {
        var shade = _index switch
        {
            HudSlots.Bullet => ammoShade,
            HudSlots.Shield => shieldShade,
            HudSlots.Meteor => meteorShade,
            HudSlots.Hole => holeShade,
            HudSlots.Missile => missilShade,
            _ => null,
        };
        if (shade != null)
        {
            shade.DOColor(unlockColor, 0.5f);
        }
    }

    /// <summary>Pushes a new level-up panel with the pop-in; the panel stack refuses it while one is open.</summary>
    public void LevelUpPanel()
    {
        var panels = gameManager != null ? gameManager.uiManager : null;
        if (panels is not null)
        {
            PanelRecords<UI.LevelUpPanel>.Push(panels);
        }
    }

    /// <summary>The "+ value" popup over <paramref name="worldPosition"/>, reusing a finished popup when there is one.</summary>
    public void ShowEffect(Vector3 worldPosition, int value)
    {
        _effectPool ??= new List<ClaimBanknoteEffect>();
        ClaimBanknoteEffect? popup = null;
        for (int i = 0; i < _effectPool.Count; i++)
        {
            var candidate = _effectPool[i];
            if (candidate != null && !candidate.gameObject.activeInHierarchy)
            {
                popup = candidate;
                break;
            }
        }

        if (popup is null)
        {
            if (bankNoteEffect is null)
            {
                return;
            }

            popup = _spares.Instantiate(bankNoteEffect.gameObject, transform).GetComponent<ClaimBanknoteEffect>()!;
            _effectPool.Add(popup);
        }

        popup.ShowEffect(worldPosition, value);
    }

    private static Image? ImageOf(Transform? slot, int child) =>
        slot is not null && slot.childCount > child ? slot.GetChild(child).GetComponent<Image>() : null;

    private static void SetFill(Image? image, float value)
    {
        if (image != null)
        {
            image.fillAmount = value;
        }
    }

    private static void SetFillOrFetch(ref Image? image, Transform? slot, float value)
    {
        if (image != null)
        {
            image.fillAmount = value;
        }
        else
        {
            image = ImageOf(slot, StartPanelLayout.SlotFillIndex);
        }
    }
}
