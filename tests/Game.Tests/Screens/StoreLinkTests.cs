/*
 * Checks which store pages the rating and more-games panels open, and when. Clicks and direct
 * calls end at the app host, whose OpenedUrls lists the pages in order and whose UrlPolicy runs as
 * a page is about to open.
 */
using CityFare.Game.Screens;
using CityFare.Game.Tests.Menus;

namespace CityFare.Game.Tests.Screens;

public sealed class StoreLinkTests
{
    private const string RatePage = "market://details?id=com.cityfare.taxi";

    [Fact]
    public void Rating_closes_the_panel_before_the_store_page_opens()
    {
        using var rig = MenuRig.AtMainMenu();
        var rateUs = rig.Menus._rateUsScreen!;
        // Starts as true so that the test fails if the policy below is never asked.
        var panelOpenWhenLeaving = true;
        rig.Host.AppHost.UrlPolicy = _ =>
        {
            // Records the panel's state at the moment of leaving; looking afterwards could not
            // tell which came first. Returning true lets the page open.
            panelOpenWhenLeaving = rateUs.ActiveSelf;
            return true;
        };
        rig.Click(rig.Menus._mainmenuScreen!, "RateUsButton");

        rig.Click(rateUs, "Card/RateButton");

        Assert.False(panelOpenWhenLeaving);
        Assert.Equal([RatePage], rig.Host.AppHost.OpenedUrls);
        Assert.True(rig.Menus._mainmenuScreen!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("RateUsButton", "Card/LaterButton")]
    [InlineData("MoreGamesButton", "Card/NotNowButton")]
    public void Declining_closes_the_panel_and_opens_nothing(string opener, string answer)
    {
        using var rig = MenuRig.AtMainMenu();
        rig.Click(rig.Menus._mainmenuScreen!, opener);
        // The panel must match the button that opened it, as each has its own answer buttons.
        var panel = opener == "RateUsButton" ? rig.Menus._rateUsScreen! : rig.Menus._moreGamesPopupScreen!;

        rig.Click(panel, answer);

        Assert.False(panel.ActiveSelf);
        Assert.Empty(rig.Host.AppHost.OpenedUrls);
    }

    [Fact]
    public void More_games_opens_the_makers_page_and_more_apps_touches_no_panel()
    {
        // The maker's page comes from the scene options, so the test supplies an address it can
        // recognise.
        using var rig = MenuRig.AtMainMenu(new Scenes.MainMenuOptions { MoreGamesUrl = "market://search?q=pub:Test" });
        var links = rig.Engine.FindObjectOfType<RUMGController>()!;
        rig.Click(rig.Menus._mainmenuScreen!, "MoreGamesButton");

        rig.Click(rig.Menus._moreGamesPopupScreen!, "Card/ShowMeButton");
        Assert.False(rig.Menus._moreGamesPopupScreen!.ActiveSelf);
        // Opens the rating panel so that moreApps has something to disturb: it must open the page
        // a second time and leave this panel up.
        links.openRateUsPannel();
        links.moreApps();

        Assert.Equal(["market://search?q=pub:Test", "market://search?q=pub:Test"], rig.Host.AppHost.OpenedUrls);
        Assert.True(rig.Menus._rateUsScreen!.ActiveSelf);
        Assert.False(rig.Menus._moreGamesPopupScreen.ActiveSelf);
    }

    [Fact]
    public void Every_rate_link_leads_to_this_apps_store_page()
    {
        using var rig = MenuRig.AtMainMenu();
        var links = rig.Engine.FindObjectOfType<RUMGController>()!;

        // The menu, the links controller and the native helper are three separate ways in, and
        // each must add the same page once.
        rig.Menus.GoToRateUs();
        links.rateUs();
        RkNativeRateUs.openNativeRateUs();

        Assert.Equal([RatePage, RatePage, RatePage], rig.Host.AppHost.OpenedUrls);
    }
}
