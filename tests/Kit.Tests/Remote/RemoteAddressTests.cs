using CityFare.Kit.Remote;

namespace CityFare.Kit.Tests.Remote;

public class RemoteAddressTests
{
    [Theory]
    [InlineData("com.cityfare.taxi", true)]
    [InlineData("A_1.b2.C3", true)]
    [InlineData("a", false)]
    [InlineData("com.1abc", false)]
    [InlineData("_com.example", false)]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("com.", false)]
    [InlineData(".com", false)]
    [InlineData("com..example", false)]
    [InlineData("com/example", false)]
    [InlineData("com.example/../other", false)]
    [InlineData("com.example\n", false)]
    [InlineData("com-example", false)]
    [InlineData("com.example?x=1", false)]
    [InlineData("com.exa mple", false)]
    [InlineData("çom.example", false)]
    [InlineData("%2e%2e", false)]
    public void App_identifiers_must_have_the_package_name_form(string? appIdentifier, bool accepted)
    {
        var refusal = RemoteAddress.CheckAppIdentifier(appIdentifier);

        Assert.Equal(accepted, refusal is null);
        if (!accepted)
        {
            Assert.StartsWith($"App identifier \"{appIdentifier}\" refused: it must be a package name", refusal, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("https://kit.example.com/", true)]
    [InlineData("https://kit.example.com:8443/kit/AdsMediation/", true)]
    [InlineData("http://127.0.0.1:8787/", true)]
    [InlineData("http://127.5.0.1/", true)]
    [InlineData("http://localhost:8787/", true)]
    [InlineData("http://[::1]:8787/", true)]
    [InlineData("http://kit.example.com/", false)]
    [InlineData("http://10.0.0.1/", false)]
    [InlineData("http://127.0.0.1.example.com/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://kit.example.com/?id=1", false)]
    [InlineData("http://localhost.example.com/", false)]
    [InlineData("kit.example.com/AdsMediation/", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_kit_server_must_be_https_unless_it_is_on_this_machine(string? url, bool accepted) =>
        Assert.Equal(accepted, RemoteAddress.CheckServerUrl(url) is null);

    [Theory]
    [InlineData("https://kit:s3cret@kit.example.com/", "https://***@kit.example.com/")]
    [InlineData("http://s3cret@127.0.0.1:8787/", "http://***@127.0.0.1:8787/")]
    public void A_kit_server_address_with_credentials_is_refused_without_showing_them(string url, string shown)
    {
        var refusal = RemoteAddress.CheckServerUrl(url);

        Assert.Equal($"Kit server address \"{shown}\" refused: it must not carry credentials (a user name or password)", refusal);
        Assert.DoesNotContain("s3cret", refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_address_ends_at_once_as_no_response_with_the_refusal_as_error()
    {
        var request = RemoteDocumentRequest.For("http://kit.example.com/AdsMediation/", "com.example.game").Send().WaitBlocking(TimeSpan.FromSeconds(5));

        Assert.True(request.IsDone);
        Assert.Equal(RemoteOutcome.NoResponse, request.Outcome);
        Assert.Equal("http://kit.example.com/AdsMediation/com.example.game.json", request.Url);
        Assert.Equal(RemoteAddress.CheckServerUrl("http://kit.example.com/AdsMediation/"), request.Error);
        Assert.Equal("", request.Text);
        Assert.Equal(0, request.StatusCode);
    }

    [Theory]
    [InlineData("https://kit.example.com", "https://kit.example.com/AdsMediation/")]
    [InlineData("https://kit.example.com/base/", "https://kit.example.com/base/AdsMediation/")]
    [InlineData(null, "/AdsMediation/")]
    public void Folder_addresses_join_the_base_url_and_the_folder_with_one_slash(string? baseUrl, string expected) =>
        Assert.Equal(expected, new KitServerSettings { BaseUrl = baseUrl! }.FolderUrl("AdsMediation/"));
}
