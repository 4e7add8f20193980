using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Game.Skills;
using Gorge.Platform.Timing;
using Gorge.Platform.UI;

namespace Gorge.Game.UI;

/// <summary>
/// The level-up choice: Missile or Bullet, Hole or Meteorite or Shield, and Bigger. The game clock stops half a
/// second after it opens; a choice applies the upgrade, closes the panel and resumes play.
/// </summary>
public sealed class LevelUpPanel : BasePanel
{
    public const string name = "LevelPanel";

    public const string path = "Panel/LevelPanel";

    /// <summary>Seconds of game time between the panel's opening and the game's pause.</summary>
    public const float PauseDelay = 0.5f;

    private static readonly UIType uIType = new(path, name);

    // Skill levels stop at a handful; a few more slots cost nothing. Made with the class, before play shows any.
    private static readonly string[] LevelLabels = MakeLevelLabels(16);

    /// <summary>The panel's name and template path.</summary>
    public static UIType PanelType => uIType;

    public Button? missileBtn;
    public Button? bulletBtn;
    public Button? metoriteBtn;
    public Button? ShieldBtn;
    public Button? biggerBtn;
    public Button? HoleBtn;
    public Text? missText;
    public Text? bulltText;
    public Text? metorText;
    public Text? shieldText;
    public Text? biggerText;
    public Text? holeText;
    public PlayerBehavior? playerBehavior;
    public SkillManager? skillManager;
    public int a;
    public int b;

    // The click listeners, made with the record: a level-up hands the same record out again once it closed.
    private readonly Action onMissileUp;
    private readonly Action onBulletUp;
    private readonly Action onMetoriteUp;
    private readonly Action onShieldUp;
    private readonly Action onHoleUp;
    private readonly Action onBiggerUp;

    public LevelUpPanel()
        : base(uIType)
    {
        onMissileUp = OnMissileUp;
        onBulletUp = OnBulletUp;
        onMetoriteUp = OnMetoriteUp;
        onShieldUp = OnShieldUp;
        onHoleUp = OnHoleUp;
        onBiggerUp = OnBiggerUp;
    }

    public override void OnStart()
    {
        base.OnStart();
        playerBehavior = gameManager?.playerBehavior;
        skillManager = SkillManager.Instance;
        gameManager?.StopGame(PauseDelay);
        GameAudio.DuckMusic(this, true);
        ActiveBtn();
    }

    private void ActiveBtn()
    {
        if (activeOb == null || skillManager == null)
        {
            return;
        }

        a = GameRandom.Range(0, 2);
        b = GameRandom.Range(0, 3);
        if (a == 0)
        {
            Offer(LevelPanelLayout.MissileButton, LevelPanelLayout.MissileLevel, onMissileUp, skillManager.levelMissile, out missileBtn, out missText);
        }
        else
        {
            Offer(LevelPanelLayout.BulletButton, LevelPanelLayout.BulletLevel, onBulletUp, skillManager.levelHoleBullet, out bulletBtn, out bulltText);
        }

        switch (b)
        {
            case 0:
                Offer(LevelPanelLayout.HoleButton, LevelPanelLayout.HoleLevel, onHoleUp, skillManager.levelHole, out HoleBtn, out holeText);
                break;
            case 1:
                Offer(LevelPanelLayout.MeteroriteButton, LevelPanelLayout.MeteroriteLevel, onMetoriteUp, skillManager.levelMeteorite, out metoriteBtn, out metorText);
                break;
            default:
                Offer(LevelPanelLayout.ShieldButton, LevelPanelLayout.ShieldLevel, onShieldUp, skillManager.levelShield, out ShieldBtn, out shieldText);
                break;
        }

        Offer(LevelPanelLayout.BiggerButton, LevelPanelLayout.BiggerLevel, onBiggerUp, skillManager.levelBigger, out biggerBtn, out biggerText);
    }

    /// <summary>Fills <paramref name="results"/> with the buttons this opening offers, in offer order (empty before it opened).</summary>
    public void GetOfferedButtons(List<Button> results)
    {
        results.Clear();
        AddOffered(results, missileBtn);
        AddOffered(results, bulletBtn);
        AddOffered(results, HoleBtn);
        AddOffered(results, metoriteBtn);
        AddOffered(results, ShieldBtn);
        AddOffered(results, biggerBtn);
    }

    private static void AddOffered(List<Button> results, Button? button)
    {
        if (button != null)
        {
            results.Add(button);
        }
    }

    private void Offer(string buttonPath, string labelPath, Action handler, int level, out Button? button, out Text? label)
    {
        button = UIMethod.AddOrGetComponent<Button>(activeOb!, buttonPath);
        label = UIMethod.AddOrGetComponent<Text>(activeOb!, labelPath);
        button.gameObject.SetActive(true);
        button.onClick.AddListener(handler);
        GiveTextValue(label, level);
    }

    private static void GiveTextValue(Text _text, int n)
    {
        _text.text = n == 0 ? "UNLOCK" : LevelLabel(n);
    }

    /// <summary>"level n", made once per level: every level-up panel shows three of them.</summary>
    private static string LevelLabel(int n) => n >= 0 && n < LevelLabels.Length ? LevelLabels[n] : FormatLevel(n);

    private static string FormatLevel(int n) => "level " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] MakeLevelLabels(int count)
    {
        var labels = new string[count];
        for (int n = 0; n < count; n++)
        {
            labels[n] = FormatLevel(n);
        }

        return labels;
    }

    public void OnMissileUp()
    {
        skillManager?.MissileUp();
        SwitchStartPanel();
    }

    public void OnBulletUp()
    {
        skillManager?.BulletUp();
        SwitchStartPanel();
    }

    public void OnMetoriteUp()
    {
        skillManager?.MetoriteUp();
        SwitchStartPanel();
    }

    public void OnShieldUp()
    {
        skillManager?.ShieldUp();
        SwitchStartPanel();
    }

    public void OnHoleUp()
    {
        skillManager?.HoleUp();
        SwitchStartPanel();
    }

    public void OnBiggerUp()
    {
        skillManager?.BiggerUp();
        SwitchStartPanel();
    }

    private void SwitchStartPanel()
    {
        GameAudio.PlayUi(SoundCue.CardPick);
        GameAudio.DuckMusic(this, false);

        // Resuming also drops the pause if it has not taken effect yet (a tap within the first half second).
        if (gameManager != null)
        {
            gameManager.ResumeGame();
        }
        else
        {
            Time.timeScale = 1f;
        }

        gameManager?.uiManager?.Pop(false);
        if (playerBehavior != null)
        {
            playerBehavior.IsActive = true;
        }

        EnemyManager.Instance?.ControllerAttack(true);

        // Closed for good (its object is back to the template's state): the next level-up may take this record.
        if (activeOb != null && !(gameManager?.uiManager?.stack_UI.Contains(this) ?? false))
        {
            PanelRecords<LevelUpPanel>.GiveBack(this);
        }
    }

    protected internal override void Forget()
    {
        base.Forget();
        missileBtn = null;
        bulletBtn = null;
        metoriteBtn = null;
        ShieldBtn = null;
        biggerBtn = null;
        HoleBtn = null;
        missText = null;
        bulltText = null;
        metorText = null;
        shieldText = null;
        biggerText = null;
        holeText = null;
        playerBehavior = null;
        skillManager = null;
        a = 0;
        b = 0;
    }
}
