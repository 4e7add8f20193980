/*
 * Checks what a UIEvent does when a listener changes the listener list while the event is being
 * raised. Each test builds its own event, and its listeners edit or raise that same event. The
 * first two compare the exact order of recorded names, and the last measures allocated bytes
 * through AllocationCount.
 */
using Gorge.Platform.UI;

namespace Gorge.Platform.Tests.UI;

public sealed class UIEventTests
{
    [Fact]
    public void Listeners_removed_during_a_raise_still_run_in_it_and_not_in_the_next()
    {
        var raised = new List<string>();
        var click = new UIEvent();
        click.AddListener(() =>
        {
            raised.Add("closes");
            // Clears "second" too before its turn, yet this raise must still reach it.
            click.RemoveAllListeners();
            click.AddListener(() => raised.Add("next"));
        });
        click.AddListener(() => raised.Add("second"));

        click.Invoke();
        Assert.Equal(["closes", "second"], raised);

        raised.Clear();
        click.Invoke();
        // An exact match also shows that "closes" and "second" are gone.
        Assert.Equal(["next"], raised);
    }

    [Fact]
    public void A_raise_from_inside_a_listener_leaves_the_outer_raise_its_listeners()
    {
        var raised = new List<string>();
        var click = new UIEvent();
        bool nested = false;
        click.AddListener(() =>
        {
            raised.Add("first");
            if (!nested)
            {
                // Set before the inner raise, so "first" could not recurse endlessly even if it
                // stayed registered.
                nested = true;
                click.RemoveAllListeners();
                click.AddListener(() => raised.Add("added"));
                click.Invoke();
            }
        });
        click.AddListener(() => raised.Add("second"));

        click.Invoke();
        // The inner raise sees just "added" and finishes inside "first"; the outer one then goes
        // on to "second".
        Assert.Equal(["first", "added", "second"], raised);
    }

    [Fact]
    public void A_button_put_back_to_its_template_by_its_own_click_is_clicked_again_without_garbage()
    {
        var click = new UIEvent();
        // Declared before the lambda so that it can capture itself and re-register the same
        // delegate, with no new one per click.
        Action? choose = null;
        choose = () =>
        {
            // The panel closes and is shown again: its button loses its listeners and gets the next opening's.
            click.RemoveAllListeners();
            click.AddListener(choose!);
        };
        click.AddListener(choose);
        click.Invoke();

        long allocated = AllocationCount.Fewest(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                click.Invoke();
            }
        });
        Assert.Equal(0, allocated);
    }
}
