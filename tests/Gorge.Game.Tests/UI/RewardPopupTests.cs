/*
 * Checks that a banknote popup allocates nothing over its whole life, from its first showing until
 * it hides. The scene holds one popup to run the code once and one more for each measuring pass,
 * since a popup can be shown for the first time only once.
 */
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.UI;
using Gorge.Platform.UI;

namespace Gorge.Game.Tests.UI;

public sealed class RewardPopupTests
{
    [Fact]
    public void A_popup_plays_through_and_hides_without_garbage_the_first_time_it_shows()
    {
        var host = GameHost.Create();
        var popups = new List<ClaimBanknoteEffect>();
        host.BuildScene("Popups", _ =>
        {
            var canvas = UiFactory.Stretch(null, "Canvas01");
            canvas.gameObject.AddComponent<Canvas>();
            for (int i = 0; i < 1 + AllocationCount.Passes; i++)
            {
                var note = UiFactory.Rect(canvas.transform, "BankNote", new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 80f));
                var popup = note.gameObject.AddComponent<ClaimBanknoteEffect>();
                popup.claimEffect = note;
                popup.claimValueText = UiFactory.Label(note.transform, "Value", new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 80f), "", 40, Gorge.Platform.Mathematics.Color.White);
                // The notes start hidden, so that ShowEffect is what first activates them.
                note.gameObject.SetActive(false);
                popups.Add(popup);
            }
        });

        // The first popup runs the code once; each pass then shows another for the first time.
        popups[0].ShowEffect(Vector3.Zero, 5);
        host.StepSeconds(1.5f);
        Assert.False(popups[0].claimEffect!.gameObject.activeSelf);

        int shown = 0;
        long allocated = AllocationCount.Fewest(
            () => popups[++shown],
            popup =>
            {
                popup.ShowEffect(Vector3.Zero, 5);
                host.StepSeconds(1.5f);
            });

        // A popup that was still showing would mean that a pass had measured only part of its
        // life.
        Assert.All(popups, popup => Assert.False(popup.claimEffect!.gameObject.activeSelf));
        Assert.Equal(0, allocated);
    }
}
