/*
 * Drives UrlOpenPolicy.TryResolve through addresses it must accept, with the target expected for
 * each, and through ones it must refuse. A last test goes through UrlLauncher.Open, to show that a
 * refusal returns false and reaches the log with the address.
 */
using CityFare.Platform.Addresses;
using CityFare.Platform.Desktop.Hosting;

namespace CityFare.App.Tests.Hosting;

public sealed class UrlPolicyTests
{
    /// <summary>
    /// The menu's default link is a row here, so a change to it that the policy refuses or rewrites
    /// fails this test.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/page?x=1", "https://example.com/page?x=1")]
    [InlineData("http://example.com/", "http://example.com/")]
    [InlineData("market://details?id=com.cityfare.taxi", "https://play.google.com/store/apps/details?id=com.cityfare.taxi")]
    [InlineData("market://details?id=com.Maker_2.game3", "https://play.google.com/store/apps/details?id=com.Maker_2.game3")]
    [InlineData(CityFare.Game.Scenes.MainMenuOptions.DefaultMoreGamesUrl, CityFare.Game.Scenes.MainMenuOptions.DefaultMoreGamesUrl)]
    public void Web_pages_open_as_given_and_store_links_open_the_store_web_page(string url, string expected)
    {
        Assert.True(UrlOpenPolicy.TryResolve(url, out var target, out var reason), reason);
        Assert.Equal(expected, target);
    }

    /// <summary>
    /// Several rows are one step from valid: an id without a dot, with an empty part (com..taxi) or
    /// a part starting with a digit (com.1city.taxi), or followed by a second parameter. The https
    /// rows show that the scheme alone is not enough: a user name with password, or a line break,
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("market://search?q=taxi")]
    [InlineData("market://details?id=")]
    [InlineData("market://details?id=taxi")]
    [InlineData("market://details?id=com.cityfare.taxi&referrer=x")]
    [InlineData("market://details?id=com.city fare.taxi")]
    [InlineData("market://details?id=com.1city.taxi")]
    [InlineData("market://details?id=com..taxi")]
    [InlineData("https://user:pw@example.com/")]
    [InlineData("https://example.com/\nsecond line")]
    [InlineData("--help")]
    [InlineData("example.com")]
    public void Other_schemes_and_malformed_store_links_are_refused(string url)
    {
        Assert.False(UrlOpenPolicy.TryResolve(url, out var target, out var reason));
        // A refusal leaves the target empty, not null, and gives a reason.
        Assert.Equal("", target);
        Assert.NotEmpty(reason);
    }

    [Fact]
    public void A_refused_url_is_logged_and_not_opened()
    {
        var log = new CityFare.Platform.Diagnostics.PlatformLog();

        Assert.False(new UrlLauncher(log).Open("file:///etc/passwd"));
        Assert.True(log.Contains("Open URL refused (only http, https and store links are opened): file:///etc/passwd"));
    }
}
