using Gorge.Platform.Core;
using Gorge.Platform.Scenes;
using Gorge.Platform.Timing;
using Gorge.Platform.UI;

namespace Gorge.Game.UI;

/// <summary>
/// The loading scene's bar: it fills over 1.5 s of game time while the city is built in the background with its
/// activation held, then lets the city replace the loading scene. The bar is never full before the city is built:
/// on a machine too slow to build it in 1.5 s the bar waits at 99 % until the city is ready.
/// </summary>
public sealed class LoadingPanel : Behaviour
{
    /// <summary>Seconds the bar takes to fill.</summary>
    public const float FillSeconds = 1.5f;

    // The most the bar shows while the build goes on: the label reads 99.
    private const float AlmostFull = 0.99f;

    public Text? loadingProgressText;

    public Slider? loadingSlider;

    private bool _isSceneLoading;
    private float _timer;
    private AsyncOperation? operation;
    private int shownPercent = -1;

    /// <summary>The background load of the city, once started.</summary>
    public AsyncOperation? Operation => operation;

    protected override void Start()
    {
        loadingSlider?.onValueChanged.AddListener(ChangedSliderValue);
        if (!_isSceneLoading)
        {
            operation = SceneManager.LoadSceneAsync(1);
            if (operation is not null)
            {
                operation.allowSceneActivation = false;
            }
        }
    }

    protected override void Update()
    {
        if (_isSceneLoading)
        {
            // Released, but still being built: the bar follows the build to the end.
            if (operation is { isDone: false })
            {
                ChangedSliderValue(Shown(1f));
            }

            return;
        }

        _timer += Time.deltaTime;
        ChangedSliderValue(Shown(_timer / FillSeconds));
        if (_timer >= FillSeconds)
        {
            _isSceneLoading = true;
            if (operation is not null)
            {
                operation.allowSceneActivation = true;
            }
        }
    }

    /// <summary>The bar's value: the time's share, held short of full while the city is still being built (progress below 0.9).</summary>
    private float Shown(float timeShare) => operation is { progress: < 0.9f } ? MathF.Min(timeShare, AlmostFull) : timeShare;

    /// <summary>Shows a progress value: the slider, and "Loading， n，%" with n the whole percent (cut, not rounded).</summary>
    public void ChangedSliderValue(float number)
    {
        number = Math.Clamp(number, 0f, 1f);
        if (loadingSlider != null && loadingSlider.value != number)
        {
            loadingSlider.value = number;
        }

        int percent = (int)(number * 100f);
        if (loadingProgressText != null && percent != shownPercent)
        {
            shownPercent = percent;
            loadingProgressText.text = FormatProgress(number);
        }
    }

    /// <summary>The label text of a progress value in 0..1.</summary>
    public static string FormatProgress(float number) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "Loading， {0}，%", (int)(Math.Clamp(number, 0f, 1f) * 100f));
}
