/*
 * Runs the city on a store that holds damaged or extreme values, then checks three places: the
 * values in play, the values written back to the store and the warnings in the log. A table of
 * key, saved value and expected value drives the first test, while the second takes level and
 * experience to the top of the integer range. The store has to be filled before the host is built
 * around it, since the checks expect the values to be read and repaired as the city starts.
 */
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Platform.Core;
using Gorge.Platform.Storage;

namespace Gorge.Game.Tests.Player;

/// <summary>Saved values a hand edit or a damaged file could make unplayable are brought back into range.</summary>
public sealed class SavedProgressRangeTests
{
    public static TheoryData<string, int, int> OutOfRange => new()
    {
        // key, saved value, value the game plays with (and writes back)
        { "Bigger", 114_153_221, 11 },
        { "Bigger", -4, 0 },
        { "Shield", 99, 6 },
        { "Meteorite", int.MaxValue, 6 },
        { "Missile", -3, 0 },
        { "Bullet", 7, 6 },
        { "HoleBullet", int.MinValue, 0 },
        { "Levle", -7, 1 },
        { "Exp", -5, 0 },
        { "MaxExp", 0, 80 },
        { "MaxExp", 79, 80 },
        { "blood", 500, 100 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_saved_value_out_of_range_is_clamped_written_back_and_logged_once(string key, int saved, int expected)
    {
        var store = new PersistentStore();
        store.SetInt(key, saved);
        using var log = new LogCapture();

        var host = GameHost.InCity(store: store);
        host.Step(5);

        // The fallback -1 is not an expected value in the table, so a key that was dropped instead
        // of rewritten fails here too.
        Assert.Equal(expected, store.GetInt(key, -1));
        // The quotes are part of the match: without them "Exp" would also be found in a warning
        // about "MaxExp", and "Bullet" in one about "HoleBullet".
        var warning = Assert.Single(log.Warnings, w => w.Contains($"\"{key}\"", StringComparison.Ordinal));
        Assert.Contains(saved.ToString(System.Globalization.CultureInfo.InvariantCulture), warning, StringComparison.Ordinal);
        Assert.Empty(log.Errors);
        Assert.Equal(0, Engine.ExceptionCount);
        var player = GameSession.Player!;
        Assert.InRange(player.level, 1, int.MaxValue);
        Assert.InRange(player.exp, 0, int.MaxValue);
        Assert.Equal(PlayerBehaviorRequirement(player.level), player.maxExp);
        Assert.InRange(SkillManager.Instance!.levelBigger, 0, 11);
    }

    [Fact]
    public void The_requirement_follows_a_saved_level_and_the_top_level_never_wraps()
    {
        var store = new PersistentStore();
        store.SetInt("Levle", int.MaxValue);
        // Ten below the limit, so the gain of 1,000 further down would pass the largest integer by
        // 990 if it were simply added.
        store.SetInt("Exp", int.MaxValue - 10);
        using var log = new LogCapture();

        GameHost.InQuietCity(store: store);
        var player = GameSession.Player!;
        Assert.Equal(int.MaxValue, player.maxExp);
        // No MaxExp was saved here, yet it is the key that must be reported, because the
        // requirement has to follow the saved level.
        Assert.Single(log.Warnings, w => w.Contains("\"MaxExp\"", StringComparison.Ordinal));

        // A gain past the largest integer is a full bar and one level-up, never a negative total.
        player.CountExpNumber(1_000);
        Assert.Equal(int.MaxValue, player.level);
        Assert.Equal(0, player.exp);
        Assert.Equal(int.MaxValue, store.GetInt("Levle"));
        // Starting from 0, this gain reaches the requirement exactly without overflowing the
        // total, which leaves the level as the number that must not be counted past its maximum.
        player.CountExpNumber(int.MaxValue);
        Assert.Equal(0, player.exp);
        Assert.Equal(int.MaxValue, player.level);
    }

    private static int PlayerBehaviorRequirement(int level) => Gorge.Game.Player.PlayerBehavior.RequirementForLevel(level);
}
