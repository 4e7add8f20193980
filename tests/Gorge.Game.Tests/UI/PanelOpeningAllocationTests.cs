using Gorge.Game.Frame;
using Gorge.Game.UI;

namespace Gorge.Game.Tests.UI;

public sealed class PanelOpeningAllocationTests
{
    [Fact]
    public void The_first_level_up_panel_of_a_city_opens_without_garbage()
    {
        long allocated = AllocationCount.Fewest(
            () =>
            {
                var host = GameHost.InQuietCity(2);

                // The delayed pause's routine is made at its first use; what the panel itself makes is measured here.
                var manager = GameManager.Instance!;
                manager.StopGame(0.5f);
                manager.ResumeGame();
                host.Step();
                return manager.panelItems!;
            },
            items => items.LevelUpPanel());

        Assert.Equal(LevelUpPanel.name, GameSession.TopPanelName);
        Assert.Equal(0, allocated);
    }

    // Each choice closes the panel its own way; Bigger also grows the character.
    [Theory]
    [InlineData("Bigger")]
    [InlineData("Shield")]
    public void Opening_the_level_up_panel_again_and_choosing_makes_no_garbage(string choice)
    {
        var host = GameHost.InQuietCity(3);
        var items = GameManager.Instance!.panelItems!;
        void LevelUpAndChoose()
        {
            items.LevelUpPanel();
            var panel = (LevelUpPanel)GameSession.Panels!.Top!;
            if (choice == "Bigger")
            {
                panel.OnBiggerUp();
            }
            else
            {
                panel.OnShieldUp();
            }

            host.Step();
        }

        // The first opening and choice do their first-use work (the skill switched on, the ready copy shown once).
        LevelUpAndChoose();
        host.StepSeconds(2f);

        long allocated = AllocationCount.Fewest(LevelUpAndChoose);
        Assert.Equal(0, allocated);
        Assert.Equal(StartPanel.name, GameSession.TopPanelName);
    }
}
