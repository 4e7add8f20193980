/*
 * Checks that the run report keeps soldiers swallowed and soldiers blasted in separate counts. The
 * test swallows one soldier and blasts another, then takes a report at once and a second one after
 * the blasted soldier has been drawn in. Report passes no game object along, so the counts come
 * from the session's shared state.
 */
using System.Numerics;
using System.Text.Json;
using Gorge.Game.Tests.Weapons;
using Gorge.Platform.Hosting;

namespace Gorge.Game.Tests.Run;

public sealed class RunReportTests
{
    [Fact]
    public void SwallowedAndBlastedAreCountedApartByKind()
    {
        var city = new WeaponsCity();
        // With the character inactive, the counts should come from the two direct calls below and
        // not from its own play.
        city.Player.IsActive = false;
        var swallowed = city.Soldier(new Vector3(4f, 0.1f, 0f));
        var blasted = city.Soldier(new Vector3(-4f, 0.1f, 0f));
        swallowed.BeEnten(city.Player.posInhalation!, 0);

        // A blasted soldier is drawn in a second later: it counts as blasted and then as swallowed.
        blasted.StrikeOff(blasted.transform.position, city.Player.posInhalation!, 5f, 1f);
        var afterBlast = Report();
        Assert.Equal(1, afterBlast.GetProperty("swallowed").GetProperty("soldier").GetInt32());
        Assert.Equal(1, afterBlast.GetProperty("blasted").GetProperty("soldier").GetInt32());

        // 1.2 seconds take the game past the one-second delay handed to StrikeOff, so swallowed
        // rises from 1 to 2 while blasted stays at 1.
        city.StepFor(1.2f);
        var later = Report();
        Assert.Equal(2, later.GetProperty("swallowed").GetProperty("soldier").GetInt32());
        Assert.Equal(1, later.GetProperty("blasted").GetProperty("soldier").GetInt32());
        foreach (var kind in new[] { "tank", "helicopter", "jet", "mech" })
        {
            Assert.Equal(0, later.GetProperty("blasted").GetProperty(kind).GetInt32());
        }
    }

    private static JsonElement Report()
    {
        using var log = new LogTally();
        using var buffer = new MemoryStream();
        RunReport.Write(buffer, 1, 0, new FrameCostRecorder(), log);
        return JsonDocument.Parse(buffer.ToArray()).RootElement.Clone();
    }
}
