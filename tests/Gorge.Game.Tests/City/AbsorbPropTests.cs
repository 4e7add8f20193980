/*
 * Checks how loose street props are swallowed, pay experience, vanish and come back, in a real
 * headless city. The constructor builds the city and silences the other sources of swallowing;
 * most tests then place one prop beside the scanner, step the host a counted number of frames and
 * read the prop, its materials and player.exp. The last two tests look at the props the city
 * itself was built with. Timings count from the first step after a prop is placed, so adding a
 * step early in a test shifts its later checks.
 */
using System.Numerics;
using Gorge.Game.City;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Game.Player;
using Gorge.Game.Skills;
using Gorge.Platform.Core;
using Gorge.Platform.Hosting;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Physics;
using Gorge.Platform.Rendering;

namespace Gorge.Game.Tests.City;

public sealed class AbsorbPropTests
{
    private readonly HeadlessHost host;
    private readonly PlayerBehavior player;
    private readonly PlayerAbsorb scanner;
    private readonly SkillManager skills;

    /// <summary>
    /// xUnit makes a new instance for each test, so each starts in a newly requested city. InCity
    /// has to come first, as the lines after it read the session it sets up.
    /// </summary>
    public AbsorbPropTests()
    {
        host = GameHost.InCity();
        // The tests compare player.exp with exact numbers, so enemies must not add to it.
        GameSession.Enemies!.enabled = false;
        player = GameSession.Player!;
        skills = GameSession.Skills!;
        scanner = player.transform.Find(PropTemplates.ScannerName)!.GetComponent<PlayerAbsorb>()!;

        // The soldiers' swallow scan stays out of the way.
        player.overSphereRidus = 0.01f;
    }

    /// <summary>A prop like the city's (a bin-sized trigger with a lid child) a little ahead of the scanner.</summary>
    private AbsorbProp Prop(int level, Vector3 at)
    {
        var material = new Material("TestProp") { color = Color.White };
        var ob = new GameObject("TestProp") { layer = GameLayers.LooseProp };
        ob.transform.position = at;
        // A turned prop makes the later check on its restored rotation mean something.
        ob.transform.rotation = Rotation.Euler(0f, 30f, 0f);
        CityBuilder.Attach(ob, MeshOf(), material);
        var lid = new GameObject("Lid", ob.transform);
        lid.transform.localPosition = new Vector3(0f, 0.8f, 0f);
        CityBuilder.Attach(lid, MeshOf(), material);
        var trigger = ob.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 0.5f, 0f);
        trigger.size = Vector3.One;
        var body = ob.AddComponent<Rigidbody>();
        // Starts kinematic, so a test can tell a pushed prop by this flag having turned false.
        body.isKinematic = true;
        var prop = ob.AddComponent<AbsorbProp>();
        prop.levelSelf = level;
        return prop;
    }

    /// <summary>
    /// Centred at 0.4 and 0.8 high, the box stands on its own origin, and the lid placed at 0.8
    /// sits on top of it.
    /// </summary>
    private static Mesh MeshOf()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.4f, 0f), new Vector3(0.6f, 0.8f, 0.6f), Color.White);
        return b.Build("TestProp");
    }

    /// <summary>
    /// About 1.28 units from the scanner along the ground (0.8 across, 1 ahead), at street height.
    /// </summary>
    private Vector3 NearScanner => new(scanner.transform.position.X + 0.8f, 0f, scanner.transform.position.Z + 1f);

    /// <summary>
    /// The scanner is a child of the player, so its reach moves away too.
    /// </summary>
    private void MoveCreatureAway() => player.transform.position += new Vector3(0f, 0f, -10f);

    /// <summary>
    /// A prop goes in when bigger is at least its level: level 2 is refused at 1 and pays 3 at 2.
    /// The push is a separate rule: in these rows only levels 0 and 1 turn non-kinematic, while 2
    /// and 3 stay kinematic even when swallowed.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, 1, true)]
    [InlineData(0, 4, true, 1, true)]
    [InlineData(1, 1, true, 2, true)]
    [InlineData(2, 1, false, 0, false)]
    [InlineData(2, 2, true, 3, false)]
    [InlineData(3, 5, true, 4, false)]
    public void APropIsSwallowedOnceTheBiggerLevelReachesItsLevelAndPaysItsLevelPlusOne(int level, int bigger, bool swallowed, int pays, bool pushed)
    {
        skills.levelBigger = bigger;
        var prop = Prop(level, NearScanner);
        host.Step(3);

        Assert.Equal(swallowed, prop.beEatenBool);
        Assert.Equal(pays, player.exp);
        Assert.Equal(!pushed, prop.rig!.isKinematic);
        float strength = swallowed ? AbsorbedItem.SwallowStrength : 0f;
        // Body and lid were given the same material, yet two entries are expected, one for each
        // renderer.
        Assert.Equal(2, prop.materialEnemy.Count);
        Assert.All(prop.materialEnemy, m => Assert.Equal(strength, m.GetFloat(ComStringStatic.effectName)));
        if (swallowed)
        {
            Assert.Same(scanner.transform, prop.enpos);
        }

        // Still in reach on later frames: it pays only once per swallow.
        host.Step(20);
        Assert.Equal(pays, player.exp);
    }

    [Fact]
    public void ASwallowedPropRampsUpHidesAtTwoSecondsAndGrowsBackAtItsPlaceThirtySecondsLater()
    {
        var prop = Prop(0, NearScanner);
        var home = prop.transform.position;
        var facing = prop.transform.rotation;
        var lid = prop.transform.GetChild(0).gameObject;
        host.Step();
        Assert.True(prop.beEatenBool);
        Assert.Equal(1, player.exp);
        // Keeps the prop out of reach when it returns; otherwise it would be swallowed again and
        // the final checks would fail.
        MoveCreatureAway();

        // 31 frames of ramp before the reach grows.
        host.Step(29);
        Assert.All(prop.materialEnemy, m => Assert.Equal(0f, m.GetFloat(ComStringStatic.rangeName)));
        host.Step(3);
        Assert.All(prop.materialEnemy, m => Assert.True(m.GetFloat(ComStringStatic.rangeName) > 0f));
        var hole = prop.materialEnemy[0].GetVector(ComStringStatic.HolePosName);
        // The creature has moved 10 units since the swallow, so this shows that the hole position
        // follows the scanner and is not kept from the moment of the swallow.
        Assert.Equal(scanner.transform.position.Z, hole.Z, 3);

        // 33 frames have run; 1.5 seconds more makes about 2.05, just past the moment of hiding.
        host.StepSeconds(1.5f);
        Assert.Equal(Vector3.Zero, prop.transform.localScale);
        Assert.False(lid.activeSelf);
        // Hiding is done by zero scale and a switched-off lid; the prop's own object stays active.
        Assert.True(prop.gameObject.activeSelf);
        Assert.True(Vector3.Distance(home, prop.transform.position) < 0.01f, $"hidden at {prop.transform.position}, home {home}");

        // Brings the total to about 29.5 seconds since the swallow, still hidden. The next 0.6
        // passes 30 and catches the prop growing, and another 0.6 sees it at full size. The thirty
        // seconds therefore run from the swallow, not from the hiding.
        host.StepSeconds(28f - (32f / 60f));
        Assert.Equal(Vector3.Zero, prop.transform.localScale);
        host.StepSeconds(0.6f);
        Assert.False(prop.beEatenBool);
        Assert.True(lid.activeSelf);
        Assert.True(prop.transform.localScale.X > 0.2f);
        host.StepSeconds(0.6f);
        Assert.Equal(Vector3.One, prop.transform.localScale);
        Assert.Equal(home, prop.transform.position);
        Assert.True(Rotation.Angle(facing, prop.transform.rotation) < 0.5f);
        Assert.True(prop.rig!.isKinematic);
        Assert.All(prop.materialEnemy, m => Assert.Equal(0f, m.GetFloat(ComStringStatic.effectName)));
        Assert.Equal(1, player.exp);
    }

    [Fact]
    public void ABackPropWithinReachIsSwallowedAgainAndPaysAgain()
    {
        var prop = Prop(1, NearScanner);
        skills.levelBigger = 1;
        host.Step();
        Assert.Equal(2, player.exp);

        // The creature waits on the spot: the prop comes back into its reach and goes in again.
        host.StepSeconds(30.1f);
        Assert.True(prop.beEatenBool);
        // Level 1 pays 2 for each swallow, so two swallows make 4.
        Assert.Equal(4, player.exp);
    }

    [Fact]
    public void ThePushedPropStaysOnTheStreetInsteadOfSinking()
    {
        var prop = Prop(0, NearScanner);
        host.Step();
        MoveCreatureAway();
        // Stops short of the two seconds at which the prop hides, while its body is still loose
        // and could fall.
        host.StepSeconds(1.5f);
        Assert.False(prop.rig!.isKinematic);
        Assert.True(prop.transform.position.Y > -0.05f, $"the prop sank to {prop.transform.position}");
    }

    [Fact]
    public void TheScannerKeepsTheRadiusTheCreatureHadWhenItStarted()
    {
        Assert.Equal(PlayerBuilder.StartRadius, scanner.ridus);
        skills.BiggerUp();
        host.Step();
        Assert.Equal(PlayerBuilder.StartRadius, scanner.ridus);

        // Just outside the radius: left alone.
        var prop = Prop(0, scanner.transform.position + new Vector3(PlayerBuilder.StartRadius + 0.7f, -scanner.transform.position.Y, 0f));
        // Level 0 rules out a refusal by level, so only distance can save the prop. Its unit box,
        // turned 30 degrees, reaches 0.5 × (cos 30 + sin 30) ≈ 0.683 along X, which leaves about
        // 0.017 of the 0.7 as a gap.
        host.Step(2);
        Assert.False(prop.beEatenBool);
    }

    [Fact]
    public void ThePropsLineTheSidewalksAtEveryLevelAndNoneStartsInTheCreaturesReach()
    {
        var props = new List<AbsorbProp>();
        // The true argument takes in inactive objects as well.
        GameObject.Find("City")!.GetComponentsInChildren(props, true);
        Assert.True(props.Count > 150, $"{props.Count} props");
        for (int level = 0; level <= 3; level++)
        {
            Assert.Contains(props, p => p.levelSelf == level);
        }

        Assert.All(props, p =>
        {
            Assert.False(p.beEatenBool);
            Assert.Equal(GameLayers.LooseProp, p.gameObject.layer);
            Assert.True(p._collider is { enabled: true });
            Assert.NotEmpty(p.materialEnemy);
        });
        Assert.Equal(0, player.exp);
    }

    [Fact]
    public void EveryPropTakesTheSwallowEffectOnItsOwnMaterialsWithoutGarbage()
    {
        var props = new List<AbsorbProp>();
        GameObject.Find("City")!.GetComponentsInChildren(props, true);
        // Collected before the measurement, so that growing the lists is not counted as garbage of
        // the material setters.
        var materials = new List<Material>();
        foreach (var prop in props)
        {
            materials.AddRange(prop.materialEnemy);
        }

        Assert.True(materials.Count > 150, $"{materials.Count} materials");
        long allocated = AllocationCount.Fewest(() =>
        {
            foreach (var material in materials)
            {
                material.SetFloat(ComStringStatic.effectName, AbsorbedItem.SwallowStrength);
                material.SetFloat(ComStringStatic.rangeName, 2f);
                material.SetVector(ComStringStatic.HolePosName, new Vector4(1f, 0f, 2f, 0f));
            }
        });

        Assert.Equal(0, allocated);
    }
}
