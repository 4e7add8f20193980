/*
 * Checks that a body entering the raised bubble's trigger starts a tween on the bubble's scale,
 * and that the scale comes back to 1. Raising the bubble starts a wobble too, so that one has to
 * end before the soldier moves in; otherwise an active tween would not show which touch caused it.
 */
using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Enemies;
using Gorge.Game.Frame;
using Gorge.Game.Skills;
using Gorge.Platform.Navigation;
using Gorge.Platform.Scenes;

namespace Gorge.Game.Tests.Weapons;

public sealed class ShieldBubbleWobbleTests
{
    [Fact]
    public void The_raised_bubble_wobbles_when_a_soldier_walks_into_it()
    {
        var host = GameHost.InQuietCity();
        var enemies = EnemyManager.Instance!;
        var player = GameSession.Player!;
        player.overSphereRidus = 0.01f;

        var bubble = player.transform.Find("Shield")!.GetChild(0);
        var wobble = bubble.GetComponent<ShielfPunch>();
        Assert.NotNull(wobble);
        // Raising the bubble around the creature is itself a touch: let that wobble settle.
        bubble.gameObject.SetActive(true);
        host.StepSeconds(0.7f);
        Assert.Equal(1f, bubble.localScale.X, 3);

        var template = Resources.Load(SoldierTemplate.ResourcePath)!;
        var soldier = PoolManager.Instance!.CreatItem(PoolCategories.Soldier, template, enemies.enemyContainer, player.transform.position + new Vector3(8f, 0f, 0f));
        // With speed 0 the soldier cannot walk in by itself: it waits 8 units away until its
        // position is set below.
        soldier.GetComponent<NavAgent>()!.maxSpeed = 0f;
        host.Step(2);
        Assert.False(wobble!.tween.IsActive());

        soldier.transform.position = player.transform.position + new Vector3(0.3f, 0f, 0f);
        host.Step(3);
        Assert.True(wobble.tween.IsActive(), "the wobble started");
        Assert.NotEqual(Vector3.One, bubble.localScale);

        // The tween must have ended by now and left no residue in the scale.
        host.StepSeconds(0.6f);
        Assert.Equal(1f, bubble.localScale.X, 3);
    }
}
