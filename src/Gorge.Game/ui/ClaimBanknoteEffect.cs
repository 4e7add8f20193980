using System.Globalization;
using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Platform.Core;
using Gorge.Platform.Timing;
using Gorge.Platform.Tweening;
using Gorge.Platform.UI;

namespace Gorge.Game.UI;

/// <summary>
/// The "+ n" reward popup over a swallowed thing: pops in (0.4 s, out-back) while rising 300 canvas units over
/// 2 s, fades out during the next 0.5 s and hides itself at 0.9 s, free to be reused. Playing it again restarts it.
/// </summary>
public sealed class ClaimBanknoteEffect : Behaviour
{
    /// <summary>The popup's own rectangle; its object's active state tells whether the popup is in use.</summary>
    public RectTransform? claimEffect;

    public Text? claimValueText;

    private static readonly string?[] Labels = new string?[1024];

    // The rewards play shows are small: their labels are made with the class, which the popup template's build
    // brings about while the game loads, and the rarer larger ones at their first showing.
    private const int LabelsMadeAhead = 64;

    static ClaimBanknoteEffect()
    {
        for (int value = 0; value < LabelsMadeAhead; value++)
        {
            Labels[value] = Format(value);
        }
    }

    [NotCloned]
    private Tween _tween1;

    [NotCloned]
    private Tween _tween2;

    // Kept with the other handles so a restart kills every tween the popup may own; nothing plays on it yet.
    [NotCloned]
    private readonly Tween _tween3 = default;

    [NotCloned]
    private Tween _tween4;

    // Made with the popup (while the pool fills), not at its first showing in play.
    [NotCloned]
    private readonly Action fadeOut;

    [NotCloned]
    private readonly Action hide;

    public ClaimBanknoteEffect()
    {
        fadeOut = FadeOut;
        hide = Hide;
    }

    /// <summary>Shows <paramref name="value"/> as "+ value" over <paramref name="worldPosition"/>.</summary>
    public void ShowEffect(Vector3 worldPosition, int value)
    {
        if (claimEffect is null || claimValueText is null)
        {
            return;
        }

        KillTweens();
        claimValueText.text = Label(value);
        float jx = GameRandom.Range(-25f, 25f);
        float jy = GameRandom.Range(-25f, 25f);
        claimEffect.anchoredPosition = ToolsContainer.WorldToUGUI(worldPosition) + new Vector2(jx, jy);
        claimEffect.transform.localScale = Vector3.Zero;
        var c = claimValueText.color;
        claimValueText.color = c with { a = 1f };
        claimEffect.gameObject.SetActive(true);

        _tween1 = claimEffect.transform.DOScale(Vector3.One, 0.4f).SetEase(Ease.OutBack).OnComplete(fadeOut);
        _tween2 = claimEffect.DOAnchorPosY(claimEffect.anchoredPosition.Y + 300f, 2f).SetEase(Ease.Linear);
    }

    /// <summary>"+ value"; the common small rewards are made once, so a swallow makes no garbage.</summary>
    public static string Label(int value)
    {
        if ((uint)value < (uint)Labels.Length)
        {
            return Labels[value] ??= Format(value);
        }

        return Format(value);
    }

    private static string Format(int value) => string.Format(CultureInfo.InvariantCulture, "+ {0}", value);

    private void FadeOut()
    {
        if (claimValueText is null)
        {
            return;
        }

        _tween4 = claimValueText.DOFade(0f, 0.5f).SetEase(Ease.Linear).OnComplete(hide);
    }

    private void Hide()
    {
        claimEffect?.gameObject.SetActive(false);
    }

    private void KillTweens()
    {
        _tween1.Kill();
        _tween2.Kill();
        _tween3.Kill();
        _tween4.Kill();
    }
}
