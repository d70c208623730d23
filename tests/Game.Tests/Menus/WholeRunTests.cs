/*
 * Drives one rig through two consecutive level starts, so cash, unlocked levels and the chosen
 * taxi must carry over between scenes. StartLevel needs the main menu to be active and leaves a
 * level running; CompleteLevelAndGoHome ends that level and restores the menu the next StartLevel
 * relies on. TaxiPaint reads the result from the scene's materials rather than from saved state.
 */
using CityFare.Game.Level;
using CityFare.Game.State;
using CityFare.Platform.Rendering;
using CityFare.Platform.UI;

namespace CityFare.Game.Tests.Menus;

/// <summary>A player's run through the real scenes: menu, shop, level, and back to the menu.</summary>
public sealed class WholeRunTests
{
    [Fact]
    public void A_completed_level_pays_for_a_new_taxi_that_drives_the_next_level_in_its_colour()
    {
        using var rig = MenuRig.AtMainMenu(realGamePlay: true, prefs: p => p.SetInt(playerPrefz.CASH, 200));

        StartLevel(rig, level: 1, taxiSteps: 0, buy: false);
        Assert.Equal(Color.Red, TaxiPaint(rig));
        CompleteLevelAndGoHome(rig);

        // The 200 seeded above plus 100 earned by the level; the purchase below spends exactly
        // this 300, leaving 0.
        Assert.Equal(300, playerPrefz.getCash());
        Assert.Equal(1, rig.Pref(Constants.kKEYMaxUnlockedLvl));
        Assert.Equal(1f, rig.Engine.Time.TimeScale);

        StartLevel(rig, level: 2, taxiSteps: 1, buy: true);

        Assert.Equal(0, playerPrefz.getCash());
        Assert.Equal(1, Constants.vehicleNo);
        // Levels count from zero here, so the button for level 2 gives 1.
        Assert.Equal(1, Constants.currentLevel);
        Assert.Equal(Color.Green, TaxiPaint(rig));
    }

    /// <summary>From the main menu: play, the level's button, the shop's taxi (bought when asked), play.</summary>
    private static void StartLevel(MenuRig rig, int level, int taxiSteps, bool buy)
    {
        var menus = rig.Menus;
        rig.Click(menus._mainmenuScreen!, "PlayButton");
        var button = menus._levelSelection!.FindChild($"Card/Pages/LevelsGroup1/Level{level}")!;
        Assert.True(button.GetComponent<UiButton>()!.Interactable, $"level {level} is not open");
        rig.Host.Click(button);
        var shop = menus._shopScreen!;
        for (var i = 0; i < taxiSteps; i++)
        {
            rig.Click(shop, "Stage/RightButton");
        }
        if (buy)
        {
            rig.Click(shop, "BuyButton");
            rig.Click(shop.FindChild("BuyPanel")!, "Card/YesButton");
        }
        // Read before the click, so the check proves that this click caused exactly one load.
        var loads = rig.GamePlayLoads;
        rig.Click(shop, "PlayButton");
        Assert.Equal(loads + 1, rig.GamePlayLoads);
        rig.Host.RunFrames(2);
        GamePlayUIManager.instance!.GTObjectiveControl_OnOKClicked();
        rig.Host.RunFrame();
    }

    private static void CompleteLevelAndGoHome(MenuRig rig)
    {
        GamePlayManager.instance!.GameComplete();
        // The phase may take frames to change, so the frozen time scale is checked only after it
        // does.
        Assert.True(rig.Host.RunUntil(() => GamePlayManager.instance.Phase == LevelPhase.Completed, 3));
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        GamePlayUIManager.instance!.GTLevelComplete_OnBtnClicked(1);
        rig.Host.RunFrames(2);
        Assert.Equal(SceneNames.MainMenu, rig.ActiveScene);
    }

    private static Color TaxiPaint(MenuRig rig)
    {
        // Handlers without a material are skipped; the first remaining one decides the colour,
        // even if its object is inactive.
        var paint = rig.Engine.FindObjectsOfType<MaterialHandler>(includeInactive: true).Select(h => h.mat).First(m => m is not null)!;
        return paint.Color;
    }
}
