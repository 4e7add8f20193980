/*
 * Checks the skill slots and reward popups of the in-game HUD through StartPanelItems. City starts
 * a quiet city on an empty store, so the slots begin locked under their shades. The slot tests
 * unlock skills or set cooldown values and read the images' colours and fills. The popup tests
 * follow ShowEffect and its pool through growth, reuse and animation, stepping the host by set
 * times because the fades and rises take place over game time.
 */
using System.Numerics;
using Gorge.Game.Frame;
using Gorge.Game.UI;
using Gorge.Platform.Hosting;
using Gorge.Platform.Storage;
using Gorge.Platform.UI;

namespace Gorge.Game.Tests.UI;

public sealed class SkillHudTests
{
    private static (HeadlessHost Host, StartPanelItems Items) City()
    {
        var host = GameHost.InQuietCity(store: new PersistentStore());
        return (host, GameManager.Instance!.panelItems!);
    }

    /// <summary>
    /// The order must match the HudSlots indices, because the tests use a slot's index to pick its
    /// shade from this array.
    /// </summary>
    private static Image?[] Shades(StartPanelItems items) =>
        [items.ammoShade, items.shieldShade, items.meteorShade, items.holeShade, items.missilShade];

    [Fact]
    public void EverySlotHasItsFillAndShadeFromItsTwoFirstChildren()
    {
        var (_, items) = City();
        var slots = new[] { items.ammo, items.shield, items.meteor, items.hole, items.missile };
        var fills = new[] { items.ammoImage, items.shieldImage, items.meteorImage, items.holeImage, items.missileImage };
        var shades = Shades(items);
        for (int i = 0; i < HudSlots.Count; i++)
        {
            // The first child is the fill and the second the shade, so reordering a slot's
            // children would swap them.
            Assert.Same(slots[i]!.GetChild(0).GetComponent<Image>(), fills[i]);
            Assert.Same(slots[i]!.GetChild(1).GetComponent<Image>(), shades[i]);
            Assert.True(shades[i]!.color.a > 0.5f);
        }
    }

    [Theory]
    [InlineData(HudSlots.Bullet)]
    [InlineData(HudSlots.Shield)]
    [InlineData(HudSlots.Meteor)]
    [InlineData(HudSlots.Hole)]
    [InlineData(HudSlots.Missile)]
    public void UnlockingASlotFadesOnlyItsShadeToClearWhite(int index)
    {
        var (host, items) = City();
        items.UnlockSkill(index);
        host.StepSeconds(0.25f);
        var shades = Shades(items);
        // After 0.25 s the fade must be under way but not finished, so a shade that jumps straight
        // to clear fails here. At 0.55 s it must have ended.
        Assert.InRange(shades[index]!.color.a, 0.05f, 0.8f);
        host.StepSeconds(0.3f);
        for (int i = 0; i < HudSlots.Count; i++)
        {
            if (i == index)
            {
                Assert.Equal(new Platform.Mathematics.Color(1f, 1f, 1f, 0f), shades[i]!.color);
            }
            else
            {
                Assert.True(shades[i]!.color.a > 0.5f);
            }
        }
    }

    [Fact]
    public void AnIndexOutsideTheSlotsChangesNothing()
    {
        var (host, items) = City();
        // ToArray reads the colours now; without it the query would run only at the comparison and
        // see the later colours.
        var before = Shades(items).Select(s => s!.color).ToArray();
        // Count and -1 are the nearest indices outside the slots, one past each end.
        items.UnlockSkill(HudSlots.Count);
        items.UnlockSkill(-1);
        host.StepSeconds(0.6f);
        Assert.Equal(before, Shades(items).Select(s => s!.color).ToArray());
    }

    [Fact]
    public void TheMissileAndShieldFillsFetchALostImageAndShowTheNextValue()
    {
        var (_, items) = City();
        var missileFill = items.missileImage!;
        var shieldFill = items.shieldImage!;
        items.missileImage = null;
        items.shieldImage = null;

        // The call that finds the image missing only fetches it again and leaves its fill at 0, so
        // 0.3 is not shown. The next call writes its value, 0.6 or 0.4.
        items.MissileDownTime(0.3f);
        items.ShieldDownTime(0.3f);
        Assert.Same(missileFill, items.missileImage);
        Assert.Same(shieldFill, items.shieldImage);
        Assert.Equal(0f, missileFill.fillAmount);
        Assert.Equal(0f, shieldFill.fillAmount);

        items.MissileDownTime(0.6f);
        items.ShieldDownTime(0.4f);
        Assert.Equal(0.6f, missileFill.fillAmount);
        Assert.Equal(0.4f, shieldFill.fillAmount);

        // Waiting for a target drives the value below 0: the fill shows empty.
        items.ammoDownTime(-0.5f);
        Assert.Equal(0f, items.ammoImage!.fillAmount);
    }

    [Fact]
    public void PopupsAreReusedOnceTheyHaveFinished()
    {
        var (host, items) = City();
        var at = GameSession.Player!.transform.position;
        // The ten popups start 3 frames apart, so the first is still showing when the last is
        // asked for. None can be reused and the pool grows to ten.
        for (int i = 0; i < 10; i++)
        {
            items.ShowEffect(at, 12);
            host.Step(3);
        }

        var pool = items._effectPool!;
        Assert.Equal(10, pool.Count);
        Assert.All(pool, p => Assert.True(p.gameObject.activeSelf));
        Assert.All(pool, p => Assert.Equal("+ 12", p.claimValueText!.text));

        host.StepSeconds(1f);
        Assert.All(pool, p => Assert.False(p.gameObject.activeSelf));
        // The array is a snapshot of the pool: the comparison below fails if the second round
        // adds, replaces or reorders popups.
        var first = pool.ToArray();
        for (int i = 0; i < 10; i++)
        {
            items.ShowEffect(at, 3);
        }

        Assert.Equal(first, items._effectPool);
        Assert.All(pool, p => Assert.Equal("+ 3", p.claimValueText!.text));
    }

    [Fact]
    public void APopupScalesInRisesFadesAndHidesAtNineTenthsOfASecond()
    {
        var (host, items) = City();
        items.ShowEffect(GameSession.Player!.transform.position, 5);
        var popup = items._effectPool![0];
        var rect = popup.claimEffect!;
        Assert.Equal(Vector3.Zero, rect.transform.localScale);
        Assert.Equal(1f, popup.claimValueText!.color.a);
        float startY = rect.anchoredPosition.Y;

        // The scale is complete by 0.42 s while the text is still nearly opaque. At 0.67 s the
        // text is partly faded, and at 0.92 s the popup is hidden after rising 130 to 145 units.
        host.StepSeconds(0.42f);
        Assert.Equal(Vector3.One, rect.transform.localScale);
        Assert.InRange(popup.claimValueText.color.a, 0.85f, 1f);
        host.StepSeconds(0.25f);
        Assert.InRange(popup.claimValueText.color.a, 0.2f, 0.8f);
        host.StepSeconds(0.25f);
        Assert.False(popup.gameObject.activeSelf);
        Assert.InRange(rect.anchoredPosition.Y - startY, 130f, 145f);

        // Reused while its rise still runs: it starts over at scale 0 from the new place, fully opaque.
        items.ShowEffect(GameSession.Player.transform.position + new Vector3(3f, 0f, 3f), 7);
        Assert.Same(popup, items._effectPool[0]);
        Assert.Equal(Vector3.Zero, rect.transform.localScale);
        Assert.Equal(1f, popup.claimValueText.color.a);
        // The start height is read again because the popup now stands at another place. A rise of
        // 60 to 90 after 0.5 s shows that only the new animation moves it; one left over from the
        // first showing would spoil the distance.
        float restartY = rect.anchoredPosition.Y;
        host.StepSeconds(0.5f);
        Assert.InRange(rect.anchoredPosition.Y - restartY, 60f, 90f);
    }

    [Fact]
    public void MorePopupsAtOnceThanEverBeforeTakeCopiesMadeAheadWithoutGarbage()
    {
        var (host, items) = City();
        var at = GameSession.Player!.transform.position;
        // The steps give the HUD time to make its spare copies before any is needed.
        host.Step(30);
        items.ShowEffect(at, 12);

        long allocated = AllocationCount.Fewest(() => items.ShowEffect(at, 12));

        Assert.Equal(0, allocated);
        var pool = items._effectPool!;
        // The pool holds the popup shown above and at least one from the measurement, at most one
        // for each pass.
        Assert.InRange(pool.Count, 2, 1 + AllocationCount.Passes);
        for (int i = 0; i < pool.Count; i++)
        {
            // Each is a live popup of its own, placed under the panel after the ones before it, as a fresh copy would be.
            Assert.True(pool[i].gameObject.activeSelf);
            Assert.Same(items.transform, pool[i].transform.parent);
            Assert.Equal("+ 12", pool[i].claimValueText!.text);
            Assert.True(i == 0 || pool[i].transform.GetSiblingIndex() > pool[i - 1].transform.GetSiblingIndex());
        }

        // The same popup handed out twice would pass the checks on single entries, so the pool is
        // also checked for duplicates.
        Assert.Equal(pool.Count, pool.Distinct().Count());
    }
}
